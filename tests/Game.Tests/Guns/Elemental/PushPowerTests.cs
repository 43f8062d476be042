/*
 * Checks how the stone and water guns throw objects, both with a held stream and with a pooled
 * shot that bursts. PushTarget stands in for a throwable object: Collect marks it as held and
 * nothing but the test frees it, which makes repeated launches visible. Some tests fire through
 * the gun and let the shot travel, others spawn a shot directly and call TryExplode to look at the
 * burst alone. Travel tests rely on step times chosen to fall before or after a known event.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Guns.Elemental;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Elemental;

/// <summary>
/// Shares the collection because each ElementalWorld replaces the static damage multiplier that
/// scales the pushes.
/// </summary>
[Collection(GameStateCollection.Name)]
public class PushPowerTests
{
    private static PushStreamGun GunOf(ElementalWorld w, string power) =>
        power == "stone" ? w.Gun<StoneGun>() : w.Gun<WaterGun>();

    private static PushTarget Prop(ElementalWorld w, string name, Vector3 position, bool trigger = false) =>
        w.Box(name, position, new Vector3(1f, 1f, 1f), trigger).AddComponent<PushTarget>();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("stone", 1f)]
    [InlineData("water", 1f)]
    [InlineData("stone", 2f)]
    [InlineData("water", 2f)]
    public void AHeldStreamLaunchesEachObjectOnceAlongTheMuzzleUntilItIsFreed(string power, float multiplier)
    {
        var w = new ElementalWorld(multiplier);
        var gun = GunOf(w, power);
        // The muzzle is a child of the gun, so a quarter turn points it along +X at the crate; a
        // launch along a fixed world axis Z would then fail.
        gun.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var prop = Prop(w, "Crate", new Vector3(10f, 0f, 0f));

        for (var frame = 0; frame < 3; frame++)
        {
            gun.Fire();
            w.World.Step();
        }
        var launchesWhileCollected = prop.Launches.Count;
        // Collect left the flag set in the first frame, which is why frames two and three launched
        // nothing. Once it is cleared, a single Fire must launch again.
        prop.IsCollected = false;
        gun.Fire();

        Assert.Equal(1, launchesWhileCollected);
        Assert.Equal(2, prop.Launches.Count);
        AssertNear(new Vector3(6f * multiplier, 0f, 0f), prop.Launches[0]);
        Assert.Equal((null, new Vector3(10f, 0f, 0f)), prop.Collects[0]);
        w.World.AssertNoExceptions();
    }

    // The prop's collider sits one unit out and half a unit down from the burst: the rock pushes from half a unit
    // under itself (straight out), the water ball from its own centre (out and a little down).
    [Theory]
    [InlineData("stone", 1f, 4f, 4f)]
    [InlineData("stone", 2f, 8f, 8f)]
    [InlineData("water", 1f, 3.5777f, 2.2111f)]
    [InlineData("water", 2f, 7.1554f, 4.4223f)]
    public void ABurstThrowsNearbyObjectsOutwardsAndUpwardsScaledByTheDamageMultiplier(string power, float multiplier, float x, float y)
    {
        var w = new ElementalWorld(multiplier);
        var tag = power == "stone" ? GameConstants.PoolStoneShot : GameConstants.PoolWaterShot;
        var shotObject = w.Pooler.SpawnObject(tag, new Vector3(0f, 1f, 0f))!;
        var shot = shotObject.GetComponent<PushShot>()!;
        var near = Prop(w, "Near", new Vector3(1f, 0.5f, 0f));
        var collected = Prop(w, "AlreadyHeld", new Vector3(-1f, 1f, 0f));
        // A burst pushes an object that is already held, unlike the stream, which skips it.
        collected.IsCollected = true;
        // Its nearest face is 4.5 units from the burst, outside the explosion radius of 3.
        var far = Prop(w, "Far", new Vector3(0f, 1f, 5f));

        shot.TryExplode();
        // The second call must change nothing: a shot that burst twice would give each prop two
        // launches.
        shot.TryExplode();

        // The push is the outward direction times 4, plus 4 upwards, all times the multiplier. For
        // water the direction from (0, 1) to (1, 0.5) is (0.8944, -0.4472), which gives (3.5777,
        // -1.7889 + 4 = 2.2111). The rock measures from (0, 0.5), so its direction is (1, 0) and
        // the result (4, 4).
        AssertNear(new Vector3(x, y, 0f), Assert.Single(near.Launches));
        Assert.Equal((null, new Vector3(1f, 0.5f, 0f)), Assert.Single(near.Collects));
        Assert.Single(collected.Launches);
        Assert.Empty(far.Launches);
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void ARockDropsFrom20UnitsAboveTheAimedPointBurstsOnTheFirstTriggerAndLeavesACrater()
    {
        var w = new ElementalWorld();
        var gun = w.Gun<StoneGun>();
        w.Ground();
        var aimed = new Vector3(0f, 0f, 10f);
        var cloud = Prop(w, "Cloud", new Vector3(0f, 8f, 10f), trigger: true);

        gun.Shot(aimed);
        var rock = Assert.Single(w.Spawned(GameConstants.PoolStoneShot));
        var start = rock.Transform.Position;
        var startVelocity = rock.GetComponent<PushShot>()!.rigidbody!.Velocity;
        // The rock's lower edge meets the cloud's top at y 8.5 when its centre has fallen 11.2
        // units, at 0.56 s. 1.5 s is therefore after the burst but before the rock's return at
        // about 2.56 s, and the later 2.7 s is after both.
        w.World.StepSeconds(1.5f);
        var crater = Assert.Single(w.Spawned(GameConstants.PoolStoneExplosion));
        var afterBurst = rock.ActiveSelf;
        // It burst after about 0.56 s of fall, so two seconds on it is back in its pool.
        w.World.StepSeconds(1.2f);

        Assert.Equal(new Vector3(0f, 20f, 10f), start);
        AssertNear(new Vector3(0f, -ElementalWorld.ShotSpeed, 0f), startVelocity);
        Assert.Single(cloud.Launches);
        // The burst happens up at the cloud, yet the crater must lie just above the ground's top
        // at y 0, facing along its normal.
        AssertNear(new Vector3(0f, 0.1f, 10f), crater.Transform.Position);
        AssertNear(Vector3.UnitY, crater.Transform.Up);
        Assert.True(afterBurst, "the rock left before its two seconds");
        Assert.False(rock.ActiveSelf);
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void ARockBurstingWithNoGroundBelowStillPushesButLeavesNoCrater()
    {
        var w = new ElementalWorld();
        // No ground is created, and the prop spans x 0.5 to 1.5, so nothing lies straight below
        // the rock.
        var rock = w.Pooler.SpawnObject(GameConstants.PoolStoneShot, new Vector3(0f, 1f, 0f))!.GetComponent<StoneShot>()!;
        var prop = Prop(w, "Prop", new Vector3(1f, 0.5f, 0f));

        rock.TryExplode();

        Assert.Single(prop.Launches);
        Assert.Empty(w.Spawned(GameConstants.PoolStoneExplosion));
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void AWaterBallFliesThroughTriggersAndSplashesOnTheFirstSolidHit()
    {
        var w = new ElementalWorld();
        var gun = w.Gun<WaterGun>();
        var mist = Prop(w, "Mist", new Vector3(0f, 0.5f, 6f), trigger: true);
        w.Box("Wall", new Vector3(0f, 0.5f, 12f), new Vector3(4f, 4f, 1f));

        gun.Shot(new Vector3(0f, 0.5f, 20f));
        var ball = Assert.Single(w.Spawned(GameConstants.PoolWaterShot));
        var shot = ball.GetComponent<WaterShot>()!;
        // At 0.4 s the ball has to be beyond the mist, whose far face is at z 6.5, and still short
        // of the wall, whose near face is at z 11.5.
        w.World.StepSeconds(0.4f);
        var pastTheMist = (ball.Transform.Position.Z, shot.isExploded, ball.ActiveSelf, Splashes: w.Spawned(GameConstants.PoolWaterExplosion).Count);
        w.World.StepSeconds(0.4f);

        Assert.True(pastTheMist.Z > 7f, $"the ball is only at z {pastTheMist.Z}");
        Assert.False(pastTheMist.isExploded);
        Assert.True(pastTheMist.ActiveSelf);
        Assert.Equal(0, pastTheMist.Splashes);
        Assert.Empty(mist.Launches);
        var splash = Assert.Single(w.Spawned(GameConstants.PoolWaterExplosion));
        // With a radius of 0.3 the ball touches the wall when its centre is near z 11.2, so the
        // splash belongs just in front of it.
        Assert.True(splash.Transform.Position.Z is > 10f and < 12f, $"the splash is at {splash.Transform.Position}");
        Assert.True(shot.isExploded);
        Assert.False(ball.ActiveSelf);
        w.World.AssertNoExceptions();
    }

    [Theory]
    [InlineData("stone")]
    [InlineData("water")]
    public void AShotThatMeetsNothingGoesBackUnburstAfterItsLifeAndIsUsedAgain(string power)
    {
        var w = new ElementalWorld();
        var gun = GunOf(w, power);
        var tag = power == "stone" ? GameConstants.PoolStoneShot : GameConstants.PoolWaterShot;
        var burst = power == "stone" ? GameConstants.PoolStoneExplosion : GameConstants.PoolWaterExplosion;
        // Into the sky, with no ground under it: nothing to burst on.
        var aim = new Vector3(0f, 10f, 30f);

        gun.Shot(aim);
        var shot = Assert.Single(w.Spawned(tag)).GetComponent<PushShot>()!;
        // Stops 0.1 s before the end of the shot's life, and the next step goes 0.1 s past it, so
        // the return is pinned to that moment.
        w.World.StepSeconds(shot.lifeTime - 0.1f);
        var flyingLate = (shot.GameObject.ActiveSelf, shot.IsInFlight);
        w.World.StepSeconds(0.2f);
        var afterLife = (shot.GameObject.ActiveSelf, shot.rigidbody!.Velocity);
        gun.Shot(aim);
        w.World.StepSeconds(0.5f);

        Assert.Equal((true, true), flyingLate);
        Assert.Equal((false, Vector3.Zero), afterLife);
        Assert.Empty(w.Spawned(burst));
        // One object in the pool after two taps shows that the returned shot was taken again and
        // no second one was made.
        Assert.Same(shot.GameObject, Assert.Single(w.Spawned(tag)));
        Assert.True(shot.IsInFlight, "the second shot did not fly");
        w.World.AssertNoExceptions();
    }
}
