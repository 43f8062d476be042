/*
 * Checks the pooled shot that a telekinesis tap sends out: its start and flight, its return to the
 * pool, and what it does to the things it passes. The constructor builds a shot template with
 * known speeds, puts it in a pool and creates a gun that fires from a muzzle. Tests place
 * recording targets on a straight line, fire once and step the world. The recorded frame times
 * then show in which order, and how long after the grab, each push came.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns;

[Collection(GameStateCollection.Name)]
public class TelekinesisShotTests
{
    private const float Speed = 20f;
    private const float EnemyPush = 7f;
    private const float BoxPush = 11f;

    private readonly TestWorld world = new(frameLength: 0.02f);
    private readonly TelekinesisGun gun;
    private readonly Pool pool;

    public TelekinesisShotTests()
    {
        world.Add<UsefulMethods>("UsefulMethods");
        var template = world.Runtime.Scenes.TemplateScene.CreateObject(GameConstants.PoolTelekinesisShot);
        var body = template.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var collider = template.AddComponent<SphereCollider>();
        collider.Radius = 0.25f;
        collider.IsTrigger = true;
        var shot = template.AddComponent<TelekinesisShot>();
        shot.rigidbody = body;
        shot.speed = Speed;
        shot.enemyPushVelocity = EnemyPush;
        shot.boxPushVelocity = BoxPush;
        pool = new Pool { template = template };
        var poolerObject = world.Create("Pooler");
        // The pooler is activated only after its pool is in the list, so that start-up finds it
        // there.
        poolerObject.SetActive(false);
        poolerObject.AddComponent<ObjectPooler>().pools.Add(pool);
        poolerObject.SetActive(true);

        gun = world.Add<TelekinesisGun>("TelekinesisGun");
        gun.rayPlace = world.Create("Muzzle", gun.Transform).Transform;
    }

    /// <summary>A target on the flight line, with one collider of its own or one on each of several child parts.</summary>
    private T OnTheLine<T>(float z, int parts = 0, Transform? parent = null) where T : TelekinesisTarget, new()
    {
        var go = world.Create(typeof(T).Name, parent);
        go.Transform.Position = new Vector3(0f, 0.5f, z);
        if (parts == 0)
            go.AddComponent<SphereCollider>().Radius = 0.4f;
        // Parts sit 0.6 apart with a radius of 0.4, so neighbours overlap and a passing shot meets
        // several colliders of one target. That target must still be grabbed and pushed only once.
        for (var i = 0; i < parts; i++)
        {
            var part = world.Create("Part", go.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.6f);
            part.AddComponent<SphereCollider>().Radius = 0.4f;
        }
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Takes the last child under the pool's parent as the shot just fired. This fits tests that
    /// fire a single shot; with several, the last child need not be the newest.
    /// </summary>
    private TelekinesisShot FireAt(Vector3 toPosition)
    {
        gun.Shot(toPosition);
        return pool.parent!.GetChild(pool.parent.ChildCount - 1).GameObject.GetComponent<TelekinesisShot>()!;
    }

    [Fact]
    public void ATapShotStartsAboveAndAheadOfTheMuzzleFliesForFiveSecondsAndGoesBackToItsPool()
    {
        gun.Transform.Position = new Vector3(2f, 1f, 0f);
        var toPosition = new Vector3(2f, 4.5f, 20f);

        var shot = FireAt(toPosition);
        var start = shot.Transform.Position;
        var facing = shot.Transform.Forward;
        world.Step();
        var velocity = shot.rigidbody!.Velocity;
        // With the first step of 0.02 this reaches 4.92 seconds, where the shot must still fly;
        // another 0.2 makes 5.12, where it must be back. The two readings bracket the five-second
        // life.
        world.StepSeconds(4.9f);
        var flyingAt49 = shot.GameObject.ActiveSelf;
        world.StepSeconds(0.2f);

        // The muzzle at (2, 1, 0) plus half a unit up and half a unit ahead gives (2, 1.5, 0.5),
        // and the flight runs from there, not from the muzzle, to the aimed point.
        Near.Equal(new Vector3(2f, 1.5f, 0.5f), start);
        Near.Equal(Vector3.Normalize(toPosition - start), facing);
        Near.Equal(Vector3.Normalize(toPosition - start) * Speed, velocity, 1e-3f);
        Assert.True(flyingAt49);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, shot.rigidbody.Velocity);
        Assert.Equal([shot.GameObject], pool.poolQueue);
    }

    [Fact]
    public void AShotPassingAnEnemyAndThenALoosePropPushesBothAlongItsFlight()
    {
        var enemy = OnTheLine<EnemyTelekinesisTarget>(5f, parts: 3);
        var prop = OnTheLine<TelekinesisTarget>(12f);

        // The shot starts at height 0.5, so aiming at the same height keeps it level along the
        // targets. At speed 20, one second carries it well past the prop at 12.
        FireAt(new Vector3(0f, 0.5f, 40f));
        world.StepSeconds(1f);

        var (enemyPlace, enemyAt, grabbed) = Assert.Single(enemy.Collects);
        var (enemyVelocity, pushed) = Assert.Single(enemy.Launches);
        // A null place marks a grab on the spot: the position passed along is the target's own,
        // not one before the muzzle.
        Assert.Null(enemyPlace);
        Near.Equal(enemy.Transform.Position, enemyAt);
        // An enemy is pushed a tenth of a second after the grab, with room for one 0.02 frame of
        // rounding. The loose prop further on gets both in the same frame.
        Assert.InRange(pushed - grabbed, 0.099f, 0.121f);
        Near.Equal(new Vector3(0f, 0f, EnemyPush), enemyVelocity, 1e-3f);

        var (propPlace, propAt, propGrabbed) = Assert.Single(prop.Collects);
        var (propVelocity, propPushed) = Assert.Single(prop.Launches);
        Assert.Null(propPlace);
        Near.Equal(prop.Transform.Position, propAt);
        Assert.Equal(propGrabbed, propPushed);
        Near.Equal(new Vector3(0f, 0f, BoxPush), propVelocity, 1e-3f);
        Assert.True(grabbed < propGrabbed);
    }

    [Fact]
    public void LasersOnAnEnemyAndThingsWithoutTelekinesisAreLeftAloneAndAGoneEnemyIsNotPushed()
    {
        var boss = world.Create("Boss");
        boss.AddComponent<Enemy>();
        // The laser itself could be grabbed, but an Enemy sits on its parent, and that is what
        // must make the shot pass it by.
        var laser = OnTheLine<TelekinesisTarget>(4f, parent: boss.Transform);
        var rock = world.Create("Rock");
        rock.Transform.Position = new Vector3(0f, 0.5f, 8f);
        rock.AddComponent<SphereCollider>().Radius = 0.4f;
        var doomed = OnTheLine<EnemyTelekinesisTarget>(12f);

        FireAt(new Vector3(0f, 0.5f, 40f));
        // Stops in the frame of the grab, so the enemy is destroyed during the delay before its
        // push. The limit of 60 steps keeps a missed hit from looping forever; the later check for
        // one grab then fails.
        for (var i = 0; i < 60 && doomed.Collects.Count == 0; i++)
            world.Step();
        world.Runtime.Destroy(doomed.GameObject);
        // Runs well past the tenth of a second after which the push would have come.
        world.StepSeconds(0.5f);

        Assert.Empty(laser.Collects);
        Assert.Empty(laser.Launches);
        Assert.Single(doomed.Collects);
        Assert.Empty(doomed.Launches);
        world.AssertNoExceptions();
    }
}
