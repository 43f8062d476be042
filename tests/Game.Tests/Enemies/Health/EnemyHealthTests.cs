/*
 * Checks how EnemyHealth turns direct damage, effect shares, collisions, launches and inflation
 * into health and events. Each test acts on an EnemyRig and compares the health with EventText,
 * which lists the raised events in order, so a missing, extra or misplaced event fails the test.
 * Damage is scaled by the rig's multiplier, which is why expected losses are often twice the raw
 * figure.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Health;

[Collection(GameStateCollection.Name)]
public class EnemyHealthTests
{
    /// <summary>
    /// Negative damage heals and still reports damage: 100 - 30 + 50 is capped at 100. With
    /// multiplier 2, "20 25 10 10" leaves 60, 10 and then 0, so the fourth hit finds a defeated
    /// enemy and raises nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, "30", 70f, "damaged")]
    [InlineData(2f, "10", 80f, "damaged")]
    [InlineData(1f, "30 -50", 100f, "damaged damaged")]
    [InlineData(1f, "150", 0f, "damaged defeated")]
    [InlineData(2f, "20 25 10 10", 0f, "damaged damaged damaged defeated")]
    [InlineData(0.5f, "100 100", 0f, "damaged damaged defeated")]
    public void DamageTimesTheMultiplierStaysWithinZeroAndFullAndDefeatsOnce(
        float multiplier, string damages, float expectedHealth, string expectedEvents)
    {
        var rig = new EnemyRig(maxHealth: 100f, damageMultiplier: multiplier);

        foreach (var damage in damages.Split(' '))
            rig.Health.TakeDamage(float.Parse(damage, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(expectedHealth, rig.Health.CurrentHealth);
        Assert.Equal(expectedEvents, rig.EventText);
        Assert.Equal(expectedHealth > 0f, rig.Health.IsAlive);
    }

    [Fact]
    public void DamageFromADefeatListenerOrARunningEffectIsIgnoredAndEffectsAreSwitchedOff()
    {
        var rig = new EnemyRig(maxHealth: 20f);
        // Damage from inside the defeat event would defeat the enemy again if the health did not
        // already count as dead by then.
        rig.Health.OnDefeated += () => rig.Health.TakeDamage(50f);

        rig.Effects[0].Deal(15f);
        // The first share left 5 of 20, so this one defeats the enemy; the share and the healing
        // after it must change nothing.
        rig.Effects[2].Deal(15f);
        rig.Effects[1].Deal(5f);
        rig.Health.TakeDamage(-100f);

        Assert.Equal("damaged damaged defeated", rig.EventText);
        Assert.Equal(0f, rig.Health.CurrentHealth);
        Assert.All(rig.Effects, e => Assert.Equal(1, e.Disabled));
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void EachDamageOverTimeEffectEndingRaisesStopDamage()
    {
        var rig = new EnemyRig();

        foreach (var effect in rig.Effects)
            effect.Stop();

        Assert.Equal("stop stop stop stop", rig.EventText);
    }

    /// <summary>
    /// The limit is strict: speed 5 does nothing, 5.01 does. The loss is 10 times the multiplier
    /// whatever the speed, so 12 with multiplier 2 costs 20. A hit without a body, or on a
    /// collected enemy, is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, false, 1f, 100f, "")]
    [InlineData(true, 5.01f, false, 1f, 90f, "damaged collision normalized")]
    [InlineData(true, 12f, false, 2f, 80f, "damaged collision normalized")]
    [InlineData(false, 50f, false, 1f, 100f, "")]
    [InlineData(true, 50f, true, 1f, 100f, "collected")]
    public void OnlyABodyFasterThanTheLimitHurtsAndKnocksOverAFreeEnemy(
        bool hasBody, float speed, bool collected, float multiplier, float expectedHealth, string expectedEvents)
    {
        var rig = new EnemyRig(damageMultiplier: multiplier);
        if (collected)
            rig.Telekinesis.Collect();

        rig.Health.HitByBody(hasBody, speed);

        Assert.Equal(expectedHealth, rig.Health.CurrentHealth);
        Assert.Equal(expectedEvents, rig.EventText);
    }

    [Fact]
    public void ALaunchCostsAQuarterOfFullHealthAndReleasesTheGrabAfterRecovering()
    {
        var rig = new EnemyRig(maxHealth: 100f, recoverTime: 2f, damageMultiplier: 2f);
        rig.Telekinesis.Collect();
        rig.Telekinesis.Launch();

        // The damage comes between 0.45 and 0.55 s after the launch: a quarter of 100, doubled by
        // the multiplier, is 50.
        rig.World.StepSeconds(0.45f);
        Assert.Equal(100f, rig.Health.CurrentHealth);
        rig.World.StepSeconds(0.1f);
        Assert.Equal(50f, rig.Health.CurrentHealth);
        Assert.Equal("collected damaged normalized", rig.EventText);

        // The checks now stand at 2.15 s and then 2.25 s after the launch, so the grab must be
        // released between them.
        rig.World.StepSeconds(1.6f);
        Assert.True(rig.Health.IsCollected);
        Assert.Equal(0, rig.Telekinesis.Recovered);
        rig.World.StepSeconds(0.1f);
        Assert.False(rig.Health.IsCollected);
        Assert.Equal(1, rig.Telekinesis.Recovered);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void ALaunchedEnemyDestroyedBeforeItsDelaysIsSkipped()
    {
        var rig = new EnemyRig(recoverTime: 1f);
        rig.Telekinesis.Collect();
        rig.Telekinesis.Launch();

        // Both delays are still pending here, and the two seconds below outlast them, so a
        // callback that touched the destroyed enemy would show up.
        rig.World.Runtime.Destroy(rig.Body);
        rig.World.StepSeconds(2f);

        Assert.Equal("collected", rig.EventText);
        Assert.Equal(0, rig.Telekinesis.Recovered);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void AnInflatedEnemyIsDeadAtFullHealthWithoutADefeat()
    {
        var rig = new EnemyRig();

        rig.Inflation.Inflate(1.5f);
        // Inflation alone makes IsAlive false, so even damage far above full health is ignored and
        // raises no event.
        rig.Health.TakeDamage(500f);

        Assert.False(rig.Health.IsAlive);
        Assert.Equal(100f, rig.Health.CurrentHealth);
        Assert.Equal("inflated 1.5", rig.EventText);
    }

    [Theory]
    [InlineData(3f, 100f)]
    [InlineData(9f, 90f)]
    public void AThrownBodyHitsThroughThePhysicsContact(float speed, float expectedHealth)
    {
        var rig = new EnemyRig();
        // Without gravity the crate keeps its height and its launch speed until it touches the
        // enemy.
        rig.World.Runtime.Physics.Gravity = Vector3.Zero;
        rig.Body.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var crate = rig.World.Create("Crate");
        crate.Transform.Position = new Vector3(0, 0, -3);
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        crate.AddComponent<SphereCollider>().Radius = 0.3f;
        rig.World.Step();

        // One second is enough to cover the gap of less than three units even at speed 3, so the
        // slow row tests a real contact below the limit rather than a miss.
        body.Velocity = new Vector3(0, 0, speed);
        rig.World.StepSeconds(1f);

        Assert.Equal(expectedHealth, rig.Health.CurrentHealth);
        rig.World.AssertNoExceptions();
    }
}
