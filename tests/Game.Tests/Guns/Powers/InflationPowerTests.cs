/*
 * Tests the inflation gun's two attacks: a tap sends out a ring that stops an enemy for a while,
 * and a hold pours a stream that blows enemies up until they burst. The ring tests step to just
 * before and just after a time limit taken from the ring itself, so they follow changes to those
 * settings.
 */
using System.Numerics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Inflation;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Powers;

[Collection(GameStateCollection.Name)]
public class InflationPowerTests
{
    private readonly PowerLevel level = new();
    private readonly InflationGun gun;

    public InflationPowerTests()
    {
        level.Holder.ChangeGun(GunType.InflationGun);
        level.StepSeconds(0.5f);
        gun = level.Gun<InflationGun>();
    }

    [Fact]
    public void ARingThatHitsARunningMeleeEnemyStopsItForTheEffectTimeAndIsUsedUp()
    {
        var enemy = level.Enemy(level.Spot(1f, 12f));
        enemy.Launch();
        enemy.TryStartRunNAttack();
        var inflating = enemy.GetComponent<EnemyInflating>()!;
        // The enemy must be able to attack first, otherwise the loop below would end at once and
        // its stop would prove nothing.
        Assert.True(enemy.CanAttack);

        gun.Shot(PowerLevel.Feet(enemy) + new Vector3(0f, 1f, 0f));
        var ring = Assert.Single(level.All<InflationShot>());
        // Read while the ring is still in flight, before its hit puts it away.
        var effectTime = ring.effectTime;
        var frames = 0;
        // Counts the steps until the enemy stops: a stop after 12 steps leaves 12. If it never
        // stops, the last comparison still increments, leaving 61, which the range of 1 to 59
        // rejects.
        while (enemy.CanAttack && frames++ < 60)
            level.Step();
        var stoppedAfter = frames;
        var ringGone = !ring.GameObject.ActiveSelf;
        // Stops 0.15 s short of the effect time; the next step of 0.3 s ends 0.15 s past it.
        level.StepSeconds(effectTime - 0.15f);
        var stillStopped = !enemy.CanAttack;
        level.StepSeconds(0.3f);

        Assert.InRange(stoppedAfter, 1, 59);
        Assert.True(ringGone, "the ring flew on after its hit");
        Assert.True(inflating.CurrentSize.X > 1f);
        Assert.True(stillStopped);
        Assert.True(enemy.CanAttack, "the enemy did not start again after the effect time");
        level.AssertClean();
    }

    [Fact]
    public void ARingThatMeetsNoEnemyFliesOnAndReturnsAfterFiveSeconds()
    {
        // Aimed far above the ground so that the ring meets nothing and only its lifetime can end
        // it.
        gun.Shot(gun.rayPlace!.Position + new Vector3(0f, 20f, 10f));
        var ring = Assert.Single(level.All<InflationShot>());
        level.StepSeconds(InflationShot.LifeTime - 0.2f);
        // Checks the speed too, since a ring that hung still would also be active.
        var flyingLate = ring.GameObject.ActiveSelf && ring.rigidbody!.Velocity.Length() > 1f;
        level.StepSeconds(0.4f);

        Assert.True(flyingLate);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheStreamBlowsUpAStandingAndAKnockedDownEnemyUntilBothBurst()
    {
        var standing = level.Enemy(level.Spot(-1f, 7f));
        var lying = level.Enemy(level.Spot(0.2f, 7f), knockedDown: true);
        // Midway between the two spots: -1 + 0.6 and 0.2 - 0.6 both give -0.4, so one stream
        // covers both enemies.
        var aim = PowerLevel.Feet(standing) + new Vector3(0.6f, 0f, 0f);
        // Taken now: a burst enemy is finished and put away.
        var bodies = new[] { standing.GetComponent<EnemyInflating>()!, lying.GetComponent<EnemyInflating>()! };
        var health = new[] { standing.GetComponent<EnemyHealth>()!, lying.GetComponent<EnemyHealth>()! };

        for (var i = 0; i < 90; i++)
        {
            PowerLevel.Aim(gun, aim);
            gun.Fire();
            level.Step();
        }
        level.Holder.ResetGuns();
        // Gives the bursts time to finish the enemies after the stream has ended.
        level.StepSeconds(1f);

        Assert.All(bodies, b => Assert.True(b.AlreadyInflated));
        Assert.All(health, h => Assert.False(h.IsAlive));
        level.AssertClean();
    }
}
