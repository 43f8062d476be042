/*
 * Tests how the level's progress bar gets its maximum, counts defeats and reports the end. Level
 * builds a bar that is still asleep, so each test can alter the static count or the maximum before
 * Wake. Defeats are then raised by calling the observer's OnEnemyDefeated directly, without any
 * real fight.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class LevelBarTests
{
    /// <summary>
    /// Each reward stands for one enemy in the world, which gives the bar its own maximum. The
    /// level number is stored before the bar wakes and reads it.
    /// </summary>
    private static (HudWorld World, LevelProgressBar Bar) Level(int uiLevel, params int[] rewards)
    {
        var world = new HudWorld(rewards);
        world.World.Runtime.Preferences.SetCurrentUILevel(uiLevel);
        var rt = world.Rect("LevelBar", new(0f, 800f), new(600f, 60f));
        var bar = rt.GameObject.AddComponent<LevelProgressBar>();
        bar.progressBarImage = UiFactory.AddImage(world.Rect("Fill", default, new(500f, 40f), rt), null, Color.White);
        bar.levelNumber = UiFactory.AddText(world.Rect("Number", new(-260f, 0f), new(80f, 80f), rt), "", 40f, Color.White);
        return (world, bar);
    }

    [Fact]
    public void TheBarCountsTheLevelsEnemiesAndFinishesWithTheLast()
    {
        var (world, bar) = Level(7, 10, 10, 10, 10);
        // A count left over in the static field, as from an earlier level. Waking must clear it,
        // or four defeats would end at 13 and not at 4.
        LevelProgressBar.defeatedEnemiesCount = 9;
        world.Wake();
        var finished = 0;
        LevelProgressBar.OnProgressFinished += _ => finished++;

        Assert.Equal("7", bar.levelNumber!.Content);
        Assert.Equal((0f, 4f, 0f), (bar.MinValue, bar.MaxValue, bar.CurrentValue));
        // The fourth defeat brings the value to the maximum of 4, which fills the image and raises
        // the finish event once.
        for (var i = 0; i < 4; i++)
            world.Observer.OnEnemyDefeated();

        Assert.Equal(4, LevelProgressBar.defeatedEnemiesCount);
        Assert.Equal(4f, bar.CurrentValue);
        Assert.Equal(1f, bar.progressBarImage!.FillAmount);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void TheLevelEndsCountReplacesTheOwnAndAHiddenBarCountsNothing()
    {
        var (world, bar) = Level(1, 5, 5, 5);
        // Set before waking, the 2 must survive the bar's own start, which would otherwise count
        // the three enemies.
        bar.InitializeProgress(2);
        world.Wake();
        Assert.Equal(2f, bar.MaxValue);

        world.Observer.OnEnemyDefeated();
        // Once hidden the bar ignores defeats: the second one leaves both the static count and the
        // value at 1.
        bar.GameObject.SetActive(false);
        world.Observer.OnEnemyDefeated();

        Assert.Equal(1, LevelProgressBar.defeatedEnemiesCount);
        Assert.Equal(1f, bar.CurrentValue);
    }

    [Fact]
    public void ALevelWithoutEnemiesShowsAnEmptyBar()
    {
        var (world, bar) = Level(1);
        world.Wake();

        // With no enemies there is nothing to divide the count by. The fill must still be a plain
        // 0, and a bar at 0 of 0 must not pass for finished.
        Assert.Equal(0f, bar.progressBarImage!.FillAmount);
        Assert.False(bar.Finished);
        world.World.AssertNoExceptions();
    }
}
