/*
 * Tests the two guns that combine several powers, each in the level where it takes the place of a
 * simpler gun. One passes a hold on to a lightning and a telekinesis gun, whose lists show what
 * each has caught; the other turns a tap into a fireball that swells, flies and explodes. The
 * second test is a timeline, so its steps depend on the ones before them.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Guns.Combined;
using Palmstorm.Game.Guns.Elemental;
using Palmstorm.Game.Guns.Lightning;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Powers;

[Collection(GameStateCollection.Name)]
public class CombinedPowerTests
{
    [Fact]
    public void BothStreamsActInTheSameFrameAndTheReleaseThrowsWhatTelekinesisHeldAndClearsTheChain()
    {
        var level = new PowerLevel("Level9");
        var gun = level.Gun<TelekiLightningGun>();
        Assert.Equal(GunType.LightningGun, gun.GunType);
        // The combined gun reports the type LightningGun, so a plain one beside it would make the
        // choice by type ambiguous.
        Assert.DoesNotContain(level.Holder.guns, g => g is LightningGun);
        level.Holder.ChangeGun(GunType.LightningGun);
        level.StepSeconds(0.5f);
        var enemy = level.Enemy(level.Spot(0f, 8f));
        var shock = enemy.GetComponent<EnemyLightning>()!;
        var grab = enemy.GetComponent<EnemyTelekinesing>()!;

        PowerLevel.Aim(gun, PowerLevel.Feet(enemy));
        gun.Fire();
        // Read right after Fire and before any step, which proves that both streams acted within
        // the one call.
        var chained = gun.lightningGun!.conductionPath.Contains(shock);
        var held = gun.telekinesisGun!.CollectedObjects.Contains(grab);
        level.Step(20);
        // Flipped on the outer gun alone; by the end of the next step both inner guns must carry
        // the new value.
        gun.followMouse = !gun.followMouse;
        level.Holder.ResetGuns();
        level.Step();

        Assert.True(chained, "the lightning stream did not chain the enemy");
        Assert.True(held, "the telekinesis stream did not catch the enemy");
        Assert.Empty(gun.lightningGun.conductionPath);
        Assert.Empty(gun.telekinesisGun.CollectedObjects);
        Assert.Null(grab.Center.Transform.Parent);
        Assert.Equal(gun.followMouse, gun.lightningGun.followMouse);
        Assert.Equal(gun.followMouse, gun.telekinesisGun.followMouse);
        level.AssertClean();
    }

    [Fact]
    public void ATapSwellsAFireballBesideTheHandsForHalfASecondThenLaunchesItAndTheBlastFollowsItsVanishing()
    {
        var level = new PowerLevel("Level10");
        var gun = level.Gun<TelekiFireLightningGun>();
        Assert.Equal(GunType.TelekinesisGun, gun.GunType);
        level.Holder.ChangeGun(GunType.TelekinesisGun);
        level.StepSeconds(0.5f);
        var muzzle = gun.rayPlace!;
        // Half a unit up, three forward and half a unit to the left of the muzzle, written in the
        // muzzle's own axes so that it holds for any gun rotation.
        var expected = muzzle.Position + 0.5f * muzzle.Up + 3f * muzzle.Forward - 0.5f * muzzle.Right;

        gun.Shot(muzzle.Position + muzzle.Forward * 20f);
        var ball = Assert.Single(level.All<FireShot>());
        var start = ball.Transform.Position;
        level.StepSeconds(0.45f);
        // At 0.45 of 0.5 s an even growth to scale 2 has reached 1.8, within the accepted 1.6 to
        // 2, and the ball has not been launched.
        var swelling = (ball.Transform.LocalScale.X, ball.IsLaunched);
        level.StepSeconds(0.1f);
        var launched = ball.IsLaunched;
        // The ball launches at 0.5 s and 0.55 s have passed, so this step ends 0.05 s after it
        // vanishes: late enough for it to be gone, too early for the blast.
        level.StepSeconds(ball.DisableTime - 0.05f + 0.05f);
        var vanishedAt = ball.Transform.Position;
        var gone = !ball.GameObject.ActiveSelf;
        var blastBefore = Blast(level);
        level.StepSeconds(0.25f);
        var blast = Blast(level);

        Assert.True(Vector3.Distance(expected, start) < 1e-3f);
        Assert.InRange(swelling.Item1, 1.6f, 2f);
        Assert.False(swelling.IsLaunched);
        Assert.True(launched);
        Assert.True(gone);
        Assert.Null(blastBefore);
        Assert.NotNull(blast);
        // The blast has to appear where the ball vanished, not at the muzzle or the tap's target.
        Assert.True(Vector3.Distance(vanishedAt, blast!.Transform.Position) < 0.01f);
        Assert.Equal(TelekiFireLightningGun.FireballScale, 2f);
        level.AssertClean();
    }

    private static GameObject? Blast(PowerLevel level)
    {
        // Explosions are reused children of one pool, so a visible child means a blast is showing;
        // with none visible the result is null.
        var pool = ObjectPooler.Instance!.Transform.Find(GameConstants.PoolExplosion + "Pool")!;
        for (var i = 0; i < pool.ChildCount; i++)
        {
            if (pool.GetChild(i).GameObject.ActiveSelf)
                return pool.GetChild(i).GameObject;
        }
        return null;
    }
}
