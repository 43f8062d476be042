/*
 * Checks the player's hit points, the red vignette that shows damage, the single loss at zero and
 * the recovery over time. Level wires PlayerHealth, the vignette and the Observer together, starts
 * the game and records losses and recovery progress. A hit takes a whole point and restarts a wait
 * of two seconds; after that the health fills up within one second. The tests step the world
 * around those two durations.
 */
using System.Globalization;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Rig;

[Collection(GameStateCollection.Name)]
public class PlayerHealthTests
{
    private sealed class Level
    {
        public Level(int maxHealth)
        {
            // The maximum health comes from this static, so it is set before PlayerHealth is
            // created.
            GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(maxHealth);
            World.Add<Observer>("Observer");
            Health = World.Add<PlayerHealth>("Rig");
            Vignette = World.Add<Image>("Vignette");
            Vignette.Color = new Palmstorm.Engine.Mathematics.Color(1f, 0f, 0f, 0f);
            World.Add<PlayerHealthVignette>("Canvas").vignette = Vignette;
            World.Step();
            var hub = Observer.Instance!;
            hub.OnLoseLevel += () => Losses++;
            hub.OnPlayerRecovering += t => Recoveries.Add(t);
            // Starting the game comes last, once the components have had a frame and the counters
            // are subscribed.
            hub.OnStartGame();
        }

        public TestWorld World { get; } = new();

        public PlayerHealth Health { get; }

        public Image Vignette { get; }

        public int Losses { get; private set; }

        public List<float> Recoveries { get; } = [];
    }

    /// <summary>
    /// The strings list health and vignette opacity after successive hits. The opacity is the
    /// points lost divided by one less than the maximum, capped at 1: with 3 points the first hit
    /// gives 1/2 and the second 2/2.
    /// </summary>
    [Theory]
    [InlineData(3, "2 1 0 -1", "0.5 1 1 1", 3)]
    // One hit point: no "one point left" stage, so the first hit shows fully instead of dividing by zero.
    [InlineData(1, "0 -1", "1 1", 1)]
    public void EachHitCostsOnePointShowsOnTheVignetteAndTheLevelIsLostOnceAtZero(int max, string healths, string alphas, int lostAtHit)
    {
        var level = new Level(max);
        Assert.Equal(max, level.Health.CurrentHealth);
        var expectedHealths = healths.Split(' ');
        var expectedAlphas = alphas.Split(' ');

        for (var hit = 1; hit <= expectedHealths.Length; hit++)
        {
            level.Health.TakeDamage();
            var health = float.Parse(expectedHealths[hit - 1], CultureInfo.InvariantCulture);
            Assert.Equal(health, level.Health.CurrentHealth);
            Assert.Equal(float.Parse(expectedAlphas[hit - 1], CultureInfo.InvariantCulture), level.Vignette.Color.A, 1e-5f);
            // Further hits take the health below zero but must not report the loss again.
            Assert.Equal(hit >= lostAtHit ? 1 : 0, level.Losses);
            Assert.Equal((LogType.Error, "TakeDamage ========== " + expectedHealths[hit - 1]), level.World.Messages[^1]);
            level.World.Step();
        }
        Assert.Equal(1f, level.Vignette.Color.R);
        Assert.False(Observer.Instance!.IsGameLaunched);
    }

    /// <summary>
    /// The hits are 1.9 s apart and the check comes 3.8 s after the first. With no recovery by
    /// then, the second hit must have restarted the wait.
    /// </summary>
    [Fact]
    public void HitsLessThanTwoSecondsApartHoldOffRecoveryWhichThenFillsTheHealthWithinASecond()
    {
        var level = new Level(3);
        level.Health.TakeDamage();
        level.World.StepSeconds(1.9f);
        level.Health.TakeDamage();
        level.World.StepSeconds(1.9f);
        Assert.Equal(1f, level.Health.CurrentHealth);
        Assert.Empty(level.Recoveries);
        Assert.Equal(1f, level.Vignette.Color.A);

        // Recovery starts 2 s after the second hit and fills fast at first, exactly to the top after a second.
        level.World.StepSeconds(0.25f);
        // About 0.15 s into the recovery an even climb from 1 to 3 would have reached only 1.3, so
        // the lower bound of 1.5 demands the fast start.
        Assert.InRange(level.Health.CurrentHealth, 1.5f, 2.9f);
        level.World.StepSeconds(0.95f);

        Assert.Equal(3f, level.Health.CurrentHealth);
        Assert.Equal(0f, level.Vignette.Color.A);
        Assert.True(level.Recoveries[^1] >= 1f);
        // The recovery ran once: progress only rose.
        for (var i = 1; i < level.Recoveries.Count; i++)
            Assert.True(level.Recoveries[i] > level.Recoveries[i - 1]);
    }

    /// <summary>
    /// A hit rounds a fractional health down before taking its point: 2.6 becomes 2, then 1.
    /// Without the rounding 1.6 would remain.
    /// </summary>
    [Fact]
    public void AHitDuringARecoveryFloorsTheHealthAndTheRunningRecoveryStillFillsItUp()
    {
        var level = new Level(3);
        level.Health.TakeDamage();
        level.Health.TakeDamage();
        level.World.StepSeconds(2f);
        level.World.Host.StepUntil(() => level.Health.CurrentHealth >= 2.6f, 120);
        var reached = level.Health.CurrentHealth;

        level.Health.TakeDamage();

        Assert.InRange(reached, 2.6f, 2.999f);
        Assert.Equal(1f, level.Health.CurrentHealth);
        // No new wait of two seconds is needed here, because the recovery already under way
        // carries on to the maximum.
        level.World.StepSeconds(1f);
        Assert.Equal(3f, level.Health.CurrentHealth);
        Assert.Equal(0, level.Losses);
    }

    /// <summary>
    /// The wait also runs from the start of the game without a hit: 2 s plus 1 s of recovery end
    /// before 3.2 s. Listeners see the progress although health and vignette stay as they were.
    /// </summary>
    [Fact]
    public void TwoSecondsAfterStartingAtFullHealthARecoveryRunsAndChangesNothing()
    {
        var level = new Level(3);
        level.World.StepSeconds(3.2f);

        Assert.NotEmpty(level.Recoveries);
        Assert.True(level.Recoveries[^1] >= 1f);
        Assert.Equal(3f, level.Health.CurrentHealth);
        Assert.Equal(0f, level.Vignette.Color.A);
    }
}
