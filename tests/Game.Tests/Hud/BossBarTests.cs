/*
 * Checks that the boss bar follows a boss's health, reports its end once, and stays hidden in a
 * level without a boss. Level builds an optional enemy and the bar, then wakes the world, so the
 * enemy must exist before the bar starts up. What separates a boss from the others here is the
 * enemy's name.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class BossBarTests
{
    private static (HudWorld World, BossHPBar Bar, EnemyHealth? Boss) Level(string? enemyName)
    {
        var world = new HudWorld();
        EnemyHealth? health = null;
        if (enemyName != null)
        {
            var enemy = world.World.Create(enemyName);
            // Keeping the enemy inactive lets its maximum health and health reference be set
            // before its components wake.
            enemy.SetActive(false);
            health = enemy.AddComponent<EnemyHealth>();
            health.maxHealth = 80f;
            enemy.AddComponent<StrikingEnemy>().enemyHealth = health;
            enemy.SetActive(true);
        }
        var rt = world.Rect("BossBar", new(0f, 700f), new(600f, 50f));
        var bar = rt.GameObject.AddComponent<BossHPBar>();
        bar.progressBarImage = UiFactory.AddImage(world.Rect("Fill", default, new(500f, 40f), rt), null, Color.White);
        world.Wake();
        return (world, bar, health);
    }

    [Fact]
    public void TheBarShowsTheBossHealthAndFinishesWhenItIsGone()
    {
        var (world, bar, boss) = Level("Boss Striker");
        var finished = 0;
        BossHPBar.OnProgressFinished += _ => finished++;
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal((0f, 80f, 80f), (bar.MinValue, bar.MaxValue, bar.CurrentValue));
        Assert.True(bar.Decrease);

        boss!.TakeDamage(20f);
        Assert.Equal(60f, bar.CurrentValue);
        // Only 60 of the 80 health is left, so this hit overshoots, and the bar must stop at 0
        // instead of going negative.
        boss.TakeDamage(100f);
        world.World.StepSeconds(3f);

        Assert.Equal(0f, bar.CurrentValue);
        Assert.Equal(0f, bar.progressBarImage!.FillAmount);
        Assert.Equal(1, finished);
        world.Observer.OnWinLevel();
        Assert.False(bar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// "Striker" has the same components as "Boss Striker" but lacks the word in its name; null
    /// creates no enemy at all.
    /// </summary>
    [Theory]
    [InlineData("Striker")]
    [InlineData(null)]
    public void ALevelWithoutABossHidesTheBar(string? enemyName)
    {
        var (world, bar, _) = Level(enemyName);

        Assert.False(bar.GameObject.ActiveSelf);
        world.World.AssertNoExceptions();
    }
}
