/*
 * Tests the figures on the win screen: hidden at first, counting up from zero when shown, exact at
 * the end and hidden again on request. The world's enemies supply the totals, and stepping time
 * makes the count-up visible halfway.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class WinFiguresTests
{
    [Fact]
    public void TheFiguresAreHiddenUntilShownThenCountUpInOneSecondToTheExactTotals()
    {
        // Three enemies worth 10 + 20 + 35 give the totals checked at the end, x3 and x65.
        var world = new HudWorld(10, 20, 35);
        var stats = world.Rect("Stats", default, new(600f, 300f)).GameObject.AddComponent<LevelProgressStats>();
        stats.defeatedEnemiesCountText = UiFactory.AddText(world.Rect("Enemies", new(0f, 60f), new(300f, 100f), stats.Transform), "", 60f, Color.White);
        stats.rewardForCurrentLevelText = UiFactory.AddText(world.Rect("Reward", new(0f, -60f), new(300f, 100f), stats.Transform), "", 60f, Color.White);
        world.Wake();
        Assert.False(stats.defeatedEnemiesCountText.GameObject.ActiveSelf);
        Assert.False(stats.rewardForCurrentLevelText.GameObject.ActiveSelf);

        stats.ShowStats();
        Assert.True(stats.defeatedEnemiesCountText.GameObject.ActiveSelf);
        Assert.Equal(("x0", "x0"), (stats.defeatedEnemiesCountText.Content, stats.rewardForCurrentLevelText.Content));

        world.World.StepSeconds(0.5f);
        // Drops the leading "x" before parsing. An even count would stand near 32 of 65 after half
        // a second; the wide range allows for easing and for frame rounding.
        var midway = int.Parse(stats.rewardForCurrentLevelText.Content[1..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 20, 45);

        // Brings the total to 1.2 seconds, past the one-second count, so the figures must have
        // stopped on the exact totals.
        world.World.StepSeconds(0.7f);
        Assert.Equal(("x3", "x65"), (stats.defeatedEnemiesCountText.Content, stats.RewardForCurrentLevelText!.Content));

        stats.HideStats();
        Assert.False(stats.rewardForCurrentLevelText.GameObject.ActiveSelf);
    }
}
