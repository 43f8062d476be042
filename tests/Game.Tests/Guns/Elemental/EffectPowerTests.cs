/*
 * Fires the fire, ice and poison guns in a headless scene and checks which enemies receive which
 * damage and time. ElementalWorld supplies the gun and the pools, and EffectTarget lists the calls
 * that reach it. A held stream is driven by Fire once a frame, while a tap goes through Shot,
 * which takes a projectile from its pool. Later steps change the live objects, so the tests copy
 * velocities, scales and trail state into locals before they advance the world again.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Guns.Elemental;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Elemental;

/// <summary>
/// ElementalWorld writes the static GameConstants.UpgradeProgressions, and xUnit does not run
/// classes of one collection in parallel, so sharing this collection keeps worlds from overwriting
/// each other's multiplier.
/// </summary>
[Collection(GameStateCollection.Name)]
public class EffectPowerTests
{
    /// <summary>
    /// EffectTarget records these same strings as effect names, so a renamed entry must change
    /// there and in both switches below, whose last arm takes any unknown name as poison.
    /// </summary>
    public static TheoryData<string> Powers => new() { "fire", "ice", "poison" };

    private static Gun GunOf(ElementalWorld w, string power) => power switch
    {
        "fire" => w.Gun<FireGun>(),
        "ice" => w.Gun<IceGun>(),
        _ => w.Gun<PoisonGun>(),
    };

    private static string PoolOf(string power) => power switch
    {
        "fire" => GameConstants.PoolFireShot,
        "ice" => GameConstants.IceFireShot,
        _ => GameConstants.PoisonFireShot,
    };

    private static EffectTarget Enemy(ElementalWorld w, string name, Vector3 position) =>
        w.Box(name, position, new Vector3(1f, 2f, 1f)).AddComponent<EffectTarget>();

    [Theory]
    [MemberData(nameof(Powers))]
    public void TheStreamTouchesWhatIsAroundTheRayHitThisFrameWithTheGunsPair(string power)
    {
        var w = new ElementalWorld();
        var gun = GunOf(w, power);
        var struck = Enemy(w, "Struck", new Vector3(0f, 0f, 10f));
        // The effect sits on the body; the stream only touches a child collider of it.
        var bodyObject = w.World.Create("Ragdoll");
        bodyObject.Transform.Position = new Vector3(1.2f, 0f, 10f);
        bodyObject.AddComponent<Rigidbody>().IsKinematic = true;
        var ragdoll = bodyObject.AddComponent<EffectTarget>();
        // The ray meets Struck's front face at z 9.5. This unit cube starts at x 0.7, close beside
        // that point, while Behind's face is 4 units further on.
        w.World.Create("Bone", bodyObject.Transform).AddComponent<BoxCollider>().Size = Vector3.One;
        var behind = Enemy(w, "Behind", new Vector3(0f, 0f, 14f));

        for (var frame = 0; frame < 3; frame++)
        {
            gun.Fire();
            w.World.Step();
        }

        // The crowd moves: what leaves the sphere stops burning, what comes in starts.
        bodyObject.Transform.Position = new Vector3(8f, 0f, 10f);
        behind.Transform.Position = new Vector3(-1.2f, 0f, 10f);
        // No Fire comes before this step, so it adds nothing to the counts: Struck gets 3 + 2 = 5
        // calls, the ragdoll only the first 3 and Behind only the last 2.
        w.World.Step();
        for (var frame = 0; frame < 2; frame++)
        {
            gun.Fire();
            w.World.Step();
        }

        Assert.Equal(Enumerable.Repeat((power, 2f, 5f), 5), struck.Calls);
        Assert.Equal(Enumerable.Repeat((power, 2f, 5f), 3), ragdoll.Calls);
        Assert.Equal(Enumerable.Repeat((power, 2f, 5f), 2), behind.Calls);
        w.World.AssertNoExceptions();
    }

    [Theory]
    [MemberData(nameof(Powers))]
    public void TheProjectilePassesThroughThreeEnemiesGivingEachItsOwnPair(string power)
    {
        var w = new ElementalWorld();
        var gun = GunOf(w, power);
        var enemies = new[]
        {
            Enemy(w, "First", new Vector3(0f, 0.5f, 6f)),
            Enemy(w, "Second", new Vector3(0f, 0.5f, 10f)),
            Enemy(w, "Third", new Vector3(0f, 0.5f, 14f)),
        };

        gun.Shot(new Vector3(0f, 0.5f, 40f));
        // The shot is at full speed by 0.25 s, so after 1.2 s it has flown at least 0.95 x 20 = 19
        // units, past the third enemy at z 14, with its 1.5 s life not yet over.
        w.World.StepSeconds(1.2f);

        foreach (var enemy in enemies)
            Assert.Equal([(power, ElementalWorld.ShotDamage, ElementalWorld.ShotTime)], enemy.Calls);
        var shot = Assert.Single(w.Spawned(PoolOf(power)));
        Assert.True(shot.Transform.Position.Z > 14f, $"the shot stopped at {shot.Transform.Position}");
        w.World.AssertNoExceptions();
    }

    [Theory]
    [MemberData(nameof(Powers))]
    public void TheProjectileGrowsWaitsThenFliesAndGoesBackToItsPoolAfterItsLife(string power)
    {
        var w = new ElementalWorld();
        var gun = GunOf(w, power);
        var aim = new Vector3(0f, 0.5f, 40f);

        gun.Shot(aim);
        var shot = Assert.Single(w.Spawned(PoolOf(power)));
        var body = shot.GetComponent<Rigidbody>()!;
        var spawnedAt = shot.Transform.Position;
        w.World.StepSeconds(0.1f);
        // The tuple names come from the last member of each expression, so waiting.X is the shot's
        // scale, not its position.
        var waiting = (shot.Transform.Position, body.Velocity, shot.Transform.LocalScale.X);
        w.World.StepSeconds(0.15f);
        var flying = (body.Velocity, shot.Transform.LocalScale);
        w.World.StepSeconds(ElementalWorld.ShotLife - 0.25f + 0.05f);

        Assert.Equal(new Vector3(0f, 0.5f, 0.5f), spawnedAt);
        Assert.Equal(spawnedAt, waiting.Position);
        Assert.Equal(Vector3.Zero, waiting.Velocity);
        Assert.InRange(waiting.X, 0.2f, 0.8f);
        Assert.Equal(0f, flying.Velocity.X, 3);
        Assert.Equal(0f, flying.Velocity.Y, 3);
        Assert.Equal(ElementalWorld.ShotSpeed, flying.Velocity.Z, 2);
        Assert.Equal(Vector3.One, flying.LocalScale);
        Assert.False(shot.ActiveSelf);
        Assert.Equal(Vector3.Zero, shot.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Contains(shot, w.Pooler.poolsDictionary[PoolOf(power)].poolQueue);

        // The next tap reuses it, with a whole new life.
        gun.Shot(aim);
        // 1.4 s into the second flight the shot must still be out, which fails if its life is
        // counted from the first tap.
        w.World.StepSeconds(ElementalWorld.ShotLife - 0.1f);
        Assert.Same(shot, Assert.Single(w.Spawned(PoolOf(power))));
        Assert.True(shot.ActiveSelf);
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void TheFireTrailRunsOnlyWhileTheShotIsOut()
    {
        var w = new ElementalWorld();
        var gun = w.Gun<FireGun>();

        gun.Shot(new Vector3(0f, 0.5f, 40f));
        var trail = Assert.Single(w.Spawned(GameConstants.PoolFireShot)).GetComponent<TrailRenderer>()!;
        w.World.StepSeconds(0.5f);
        var duringFlight = (trail.Enabled, trail.PointCount);
        // Ends 2 s after the tap, past the 1.5 s life, so the trail must be off and emptied by
        // now.
        w.World.StepSeconds(ElementalWorld.ShotLife);

        Assert.True(duringFlight.Enabled);
        Assert.True(duringFlight.PointCount > 1, "the trail drew nothing in flight");
        Assert.False(trail.Enabled);
        Assert.Equal(0, trail.PointCount);
    }
}
