/*
 * Checks when the four damage-over-time effects deal their shares, when a run ends, and what a hit
 * does while the enemy is inactive, switched off or already affected. Each test builds an
 * EffectRig, drives it through Hit and StepPhysics, then reads the Shares and Stops that the rig
 * logged by step number. Step 0 is the time before the first counted step, so an undisturbed run
 * of k steps must log k + 1 shares and one stop at step k. The last test puts an EnemyHealth on
 * the same body to follow the shares into its health.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Enemies.Effects;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// GameConstants.UpgradeProgressions is static and gets replaced below.
/// </summary>
[Collection(GameStateCollection.Name)]
public class DamageOverTimeEffectTests
{
    public static TheoryData<string> Kinds => new() { "fire", "freeze", "poison", "lightning" };

    /// <summary>
    /// Rows hold kind, full damage and effect time: 7 over 0.3 s gives shares of about 0.467, and
    /// 30 over 1.5 s gives 0.4 again in a longer run.
    /// </summary>
    public static TheoryData<string, float, float> Runs => new()
    {
        { "fire", 10f, 0.5f },
        { "freeze", 10f, 0.5f },
        { "poison", 10f, 0.5f },
        { "lightning", 10f, 0.5f },
        { "fire", 7f, 0.3f },
        { "lightning", 30f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARunDealsOneShareAtOnceAndOneAfterEachStepUntilTheTimerExpires(string kind, float damage, float time)
    {
        var rig = new EffectRig(kind);
        var k = EffectRig.StepsUntilExpiry(time);

        rig.Hit(damage, time);

        // No step has run yet, so this share must come from inside the hit call itself.
        Assert.Equal([(0, EffectRig.ShareOf(damage, time))], rig.Shares);
        Assert.True(rig.Visual.ActiveSelf);
        // Ten steps past the expiry would expose a late share or a second stop.
        rig.StepPhysics(k + 10);

        Assert.Equal(k + 1, rig.Shares.Count);
        Assert.All(rig.Shares, s => Assert.Equal(EffectRig.ShareOf(damage, time), s.Share));
        Assert.Equal(Enumerable.Range(0, k + 1), rig.Shares.Select(s => s.Step));
        Assert.Equal([k], rig.Stops);
        Assert.False(rig.Visual.ActiveSelf);
        Assert.False(rig.Effect.IsEffectRunning);
        Assert.Empty(rig.World.Errors);
    }

    /// <summary>
    /// Literal numbers check the rig's helpers too: 10 / (0.5 / 0.02) = 0.4 a share, and 26 shares
    /// add up to 10.4, a little over the full damage.
    /// </summary>
    [Fact]
    public void FireTenOverHalfASecondDealsTwentySixSharesOfPointFourAndExpiresAfterTwentyFiveSteps()
    {
        var rig = new EffectRig("fire");

        rig.Hit(10f, 0.5f);
        rig.StepPhysics(40);

        Assert.Equal(25, EffectRig.StepsUntilExpiry(0.5f));
        Assert.Equal(26, rig.Shares.Count);
        Assert.Equal(0.4f, rig.Shares[0].Share, 5);
        Assert.Equal([25], rig.Stops);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AHitDuringARunKeepsTheShareAndRestartsTheTimer(string kind)
    {
        var rig = new EffectRig(kind);
        var k = EffectRig.StepsUntilExpiry(1f);

        rig.Hit(10f, 1f);
        rig.StepPhysics(25);
        // Steps 0 to 25 have already given 26 shares. This hit adds none of its own and leaves the
        // rate unchanged, but the timer starts again, so k more shares follow.
        rig.Hit(100f, 1f);
        rig.StepPhysics(k + 10);

        Assert.Equal(25 + k + 1, rig.Shares.Count);
        Assert.All(rig.Shares, s => Assert.Equal(EffectRig.ShareOf(10f, 1f), s.Share));
        Assert.Equal([25 + k], rig.Stops);

        // A hit after the run ended starts a new run at the new rate.
        rig.Hit(100f, 1f);
        Assert.Equal(EffectRig.ShareOf(100f, 1f), rig.Shares[^1].Share);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnAnInactiveObjectAHitOnlyShowsTheVisual(string kind)
    {
        var rig = new EffectRig(kind);
        rig.Body.SetActive(false);

        rig.Hit(10f, 0.5f);
        rig.StepPhysics(30);

        // With no run started, nothing hides the visual again, even after more steps than the
        // effect time covers.
        Assert.True(rig.Visual.ActiveSelf);
        Assert.Empty(rig.Shares);
        Assert.Empty(rig.Stops);
        Assert.Empty(rig.World.Errors);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeactivatingTheEnemyStopsTheRunAndALaterHitStartsAFreshOne(string kind)
    {
        var rig = new EffectRig(kind);
        var k = EffectRig.StepsUntilExpiry(0.5f);
        rig.Hit(10f, 0.5f);
        rig.StepPhysics(5);

        rig.Body.SetActive(false);
        rig.StepPhysics(40);

        // Step 0 and five more steps make six shares; a run cut off by deactivation raises no stop
        // event.
        Assert.Equal(6, rig.Shares.Count);
        Assert.Empty(rig.Stops);
        Assert.False(rig.Effect.IsEffectRunning);

        rig.Body.SetActive(true);
        rig.Hit(20f, 0.5f);
        rig.StepPhysics(k + 5);

        // The second run begins at step 5 + 40 = 45, so with k = 25 it adds 26 shares and stops at
        // step 70.
        Assert.Equal(6 + k + 1, rig.Shares.Count);
        Assert.Equal(EffectRig.ShareOf(20f, 0.5f), rig.Shares[^1].Share);
        Assert.Equal([45 + k], rig.Stops);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFirstShareThatFinishesTheOwnerOffEndsTheHitWithoutAnError(string kind)
    {
        // A boss laser explodes and goes inactive inside the share that takes its last health.
        var rig = new EffectRig(kind);
        // This listener is added after the rig's recorder, so the share is logged before the body
        // goes inactive in the middle of the hit call.
        rig.Effect.OnDamagedByEffect += _ => rig.Body.SetActive(false);

        rig.Hit(10f, 0.5f);
        rig.StepPhysics(40);

        Assert.Single(rig.Shares);
        Assert.False(rig.Effect.IsEffectRunning);
        Assert.Empty(rig.World.Errors);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PrepareToDisableHidesTheVisualWhileTheRunStillEnds(string kind)
    {
        var rig = new EffectRig(kind);
        var k = EffectRig.StepsUntilExpiry(0.5f);
        rig.Hit(10f, 0.5f);
        rig.StepPhysics(3);

        // Only the visual goes at step 3; the shares continue up to step k and the stop event
        // still comes.
        rig.Effect.PrepareToDisable();

        Assert.False(rig.Visual.ActiveSelf);
        rig.StepPhysics(k + 5);
        Assert.Equal(k + 1, rig.Shares.Count);
        Assert.Equal([k], rig.Stops);
    }

    [Fact]
    public void ADefeatedLightningIgnoresConductEntirely()
    {
        var rig = new EffectRig("lightning");
        // Switching off comes before the hit here, so no run can start and even the visual stays
        // hidden.
        rig.Effect.PrepareToDisable();

        rig.Hit(10f, 0.5f);
        rig.StepPhysics(30);

        Assert.False(((EnemyLightning)rig.Effect).canConduct);
        Assert.False(rig.Visual.ActiveSelf);
        Assert.Empty(rig.Shares);
        Assert.Empty(rig.Stops);
    }

    /// <summary>
    /// A zero time, a negative time and a NaN damage each log one error, whereas a hit on an
    /// inactive object logs none.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10f, -1f)]
    [InlineData(float.NaN, 0.5f)]
    public void ABrokenHitIsLoggedAndIgnored(float damage, float time)
    {
        var rig = new EffectRig("fire");

        rig.Hit(damage, time);
        rig.StepPhysics(5);

        Assert.Empty(rig.Shares);
        Assert.False(rig.Visual.ActiveSelf);
        Assert.Single(rig.World.Errors);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void EnemyHealthTakesEachShareTimesTheMultiplierAndReportsTheEnd(float multiplier)
    {
        var rig = new EffectRig("fire");
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(multiplier);
        var health = rig.Body.AddComponent<EnemyHealth>();
        health.maxHealth = 100f;
        health.firing = (IDamageOverTimeEffect)rig.Effect;
        // These references are filled before the step below. Only the fire effect is ever hit,
        // hence the single stop expected at the end.
        health.lightning = rig.Body.AddComponent<EnemyLightning>();
        health.poisioning = rig.Body.AddComponent<EnemyPoisioning>();
        health.freezing = rig.Body.AddComponent<EnemyFreezing>();
        health.telekinesing = rig.Body.AddComponent<FakeTelekinesis>();
        health.inflating = rig.Body.AddComponent<FakeInflation>();
        var stops = 0;
        health.OnStopDamage += () => stops++;
        rig.World.Step();

        rig.Hit(10f, 0.5f);
        rig.StepPhysics(40);

        // Subtracting share by share repeats the single-precision rounding that the exact
        // comparison depends on; the result is near 89.6 for multiplier 1 and 79.2 for 2.
        var expected = 100f;
        for (var i = 0; i < rig.Shares.Count; i++)
            expected = Math.Clamp(expected - multiplier * EffectRig.ShareOf(10f, 0.5f), 0f, 100f);
        Assert.Equal(26, rig.Shares.Count);
        Assert.Equal(expected, health.CurrentHealth);
        Assert.Equal(1, stops);
        Assert.Empty(rig.World.Errors);
    }
}
