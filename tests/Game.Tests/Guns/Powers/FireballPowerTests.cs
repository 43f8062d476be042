/*
 * Tests the fireball launcher, which a hold charges and a release throws. Fire creates the ball
 * and enlarges it call by call, ResetGuns lets it go and clears the charge, and the ball later
 * vanishes and leaves an explosion. The explosions are found through the object pool, by their
 * visible children.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Guns.Elemental;
using Palmstorm.Game.Guns.Fireball;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Powers;

/// <summary>Level7 carries the fireball launcher in the stone power's place.</summary>
[Collection(GameStateCollection.Name)]
public class FireballPowerTests
{
    private readonly PowerLevel level = new("Level7");
    private readonly FireBallGun gun;

    public FireballPowerTests()
    {
        gun = level.Gun<FireBallGun>();
        // The launcher is chosen as StoneGun because it answers to that type in this level; the
        // check below makes sure the right gun came up.
        level.Holder.ChangeGun(GunType.StoneGun);
        level.StepSeconds(0.5f);
        Assert.Same(gun, level.Holder.CurrentGun);
    }

    private List<GameObject> Explosions()
    {
        var pool = ObjectPooler.Instance!.Transform.Find(GameConstants.PoolExplosion + "Pool")!;
        var shown = new List<GameObject>();
        for (var i = 0; i < pool.ChildCount; i++)
        {
            if (pool.GetChild(i).GameObject.ActiveSelf)
                shown.Add(pool.GetChild(i).GameObject);
        }
        return shown;
    }

    [Fact]
    public void TheLevelDataPutsTheLauncherInTheStonePowersPlace()
    {
        Assert.Equal(GunType.StoneGun, gun.GunType);
        Assert.DoesNotContain(level.Holder.guns, g => g is StoneGun);
        // Nine different types remain, so the exchange neither lost a power nor doubled one in
        // place of another.
        Assert.Equal(9, level.Holder.guns.Select(g => g.GunType).Distinct().Count());
    }

    [Fact]
    public void ATapFiresNothingAndAHoldGrowsTheFireballEachFrameUpToItsMaximum()
    {
        level.Holder.Shot();
        level.Step();
        Assert.Empty(level.All<FireShot>());
        Assert.Null(gun.currentFireBullet);

        gun.Fire();
        var ball = gun.currentFireBullet!;
        var first = ball.Transform.LocalScale.X;
        // No frame is stepped between these calls, which shows that growth depends on the number
        // of Fire calls: ten calls make ten scale steps.
        for (var i = 1; i < 10; i++)
            gun.Fire();
        var tenth = ball.Transform.LocalScale.X;
        // Enough further calls to reach the maximum, where the size has to stay.
        for (var i = 0; i < 500; i++)
            gun.Fire();

        Assert.Equal(gun.scaleStep, first, 5);
        Assert.Equal(10 * gun.scaleStep, tenth, 4);
        Assert.Equal(gun.maxScale, ball.Transform.LocalScale.X, 5);
        var muzzle = gun.rayPlace!;
        Assert.True(Vector3.Distance(muzzle.Position + 0.5f * muzzle.Up + 2f * muzzle.Forward, ball.Transform.Position) < 1e-3f);
        // All those calls fed the same ball, and the earlier tap added none.
        Assert.Single(level.All<FireShot>());
    }

    [Fact]
    public void EachReleasedFireballFliesAtThePointerAndExplodesWhereItVanished()
    {
        var balls = new FireShot[2];
        for (var b = 0; b < 2; b++)
        {
            PowerLevel.Aim(gun, gun.rayPlace!.Position + new Vector3(b == 0 ? -3f : 3f, 0f, 10f));
            for (var i = 0; i < 20; i++)
            {
                gun.Fire();
                level.Step();
            }
            balls[b] = gun.currentFireBullet!;
            // Moved before the release, so that the two balls leave for different points on the
            // screen.
            level.Input.PointerMove(new Vector2(b == 0 ? 100f : 400f, 500f));
            level.Holder.ResetGuns();
            // The release has to clear both the ball and the charge, or the next hold would go on
            // enlarging a ball already in flight.
            Assert.Null(gun.currentFireBullet);
            Assert.Equal(0f, gun.currentScale);
            Assert.Same(balls[b], gun.previousFireBullet);
            level.StepSeconds(0.3f);
        }
        // Taken 0.3 s after the second release, when the first ball has been flying through the
        // whole second charge as well.
        var flying = Array.TrueForAll(balls, b => b.IsFlying);
        var size = balls[0].Transform.LocalScale.X;
        var beforeTheBlasts = Explosions().Count;
        // 0.3 s of the second ball's flight are already over, so this ends 0.1 s after it
        // vanishes, with both explosions still visible.
        level.StepSeconds(balls[1].DisableTime - 0.3f + 0.1f);
        var blasts = Explosions();

        Assert.True(flying);
        Assert.Equal(20 * gun.scaleStep, size, 4);
        Assert.Equal(0, beforeTheBlasts);
        Assert.Equal(2, blasts.Count);
        foreach (var ball in balls)
        {
            Assert.False(ball.GameObject.ActiveSelf);
            Assert.Contains(blasts, e => Vector3.Distance(e.Transform.Position, ball.Transform.Position) < 0.01f);
        }
        // Each ball matched a blast within 0.01; with the balls more than 1 apart, those must be
        // two different blasts.
        Assert.True(Vector3.Distance(balls[0].Transform.Position, balls[1].Transform.Position) > 1f);
        level.AssertClean();
    }
}
