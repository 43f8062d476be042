/*
 * Exercises the control point's fight from arrival to pass: who is started and in what order, when
 * the pass is raised, and what counts as arrival. Each test builds a Level, which puts a hub, a
 * point and fake enemies into a test world and writes every event and enemy call into one shared
 * list. Tests then drive arrivals, defeats or movement and compare the joined list, so the order
 * of events is checked as well as their presence.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Level.ControlPoints;

[Collection(GameStateCollection.Name)]
public class ControlPointTests
{
    private sealed class Striker : Enemy, IStrikingEnemy
    {
        /// <summary>
        /// Null until the Level hands over its list. Setting it back to null silences the striker,
        /// because the calls are recorded through a null-conditional.
        /// </summary>
        public List<string>? Calls;

        public void Launch() => Calls?.Add(Name + " launch");

        public void TryStartRunNAttack() => Calls?.Add(Name + " run");
    }

    private sealed class Boss : Enemy, IBossRobot
    {
        public List<string>? Calls;

        public void GreetNStartAttack() => Calls?.Add(Name + " greet");
    }

    /// <summary>A point with the given enemies below it in a scene with the hub; records the hub's point events.</summary>
    private sealed class Level
    {
        /// <summary>
        /// The hub is added first because the subscriptions below go through Observer.Instance.
        /// They are made before the closing Step, so events raised in the first frame would be
        /// recorded too.
        /// </summary>
        public Level(int strikers, bool boss = false, int inactive = 0)
        {
            World.Add<Observer>("Observer");
            Point = World.Add<ControlPoint>("Point");
            var group = World.Create("Enemies", Point.Transform);
            for (var i = 0; i < strikers; i++)
                Enemies.Add(Striker("Striker" + i, group.Transform));
            // The boss is appended after the strikers, so its index for Defeat equals the striker
            // count.
            if (boss)
            {
                var b = World.Add<Boss>("Boss", group.Transform);
                b.Calls = Calls;
                Enemies.Add(b);
            }
            // Inactive strikers share the call list but stay out of Enemies. If the point started
            // one, "Inactive0 launch" would appear in the text and fail the comparison.
            for (var i = 0; i < inactive; i++)
                Striker("Inactive" + i, group.Transform).GameObject.SetActive(false);
            Observer.Instance!.OnPointStarted += p => Calls.Add(p == Point ? "started" : "started elsewhere");
            Observer.Instance!.OnPointPassed += p => Calls.Add(p == Point ? "passed" : "passed elsewhere");
            Point.OnPlayerEntered += () => Calls.Add("entered");
            World.Step();
        }

        public TestWorld World { get; } = new(frameLength: 0.02f);

        public ControlPoint Point { get; }

        public List<Enemy> Enemies { get; } = [];

        public List<string> Calls { get; } = [];

        public string CallText => string.Join(", ", Calls);

        // As the ground kinds do: raise once, then drop the subscribers.
        public void Defeat(int index)
        {
            // Once the event is null, a second Defeat of the same index raises nothing. The null
            // also serves the steps test as the mark of a dead enemy.
            var enemy = Enemies[index];
            enemy.OnDefeated?.Invoke();
            enemy.OnDefeated = null;
        }

        private Striker Striker(string name, Transform parent)
        {
            var s = World.Add<Striker>(name, parent);
            s.Calls = Calls;
            return s;
        }
    }

    // Thrown over a wall or onto a far roof, an enemy may lie out of every power's reach: the point must still pass.
    [Theory]
    [InlineData(10f, true, "entered, started, Striker0 launch, Striker0 run")]
    [InlineData(30f, true, "entered, started, Striker0 launch, Striker0 run, passed")]
    [InlineData(30f, false, "")]
    public void AnEnemyThrownFarFromItsPlaceWhileItsPointIsFoughtIsOutOfTheFight(float metres, bool arrived, string expected)
    {
        var level = new Level(strikers: 1);
        var enemy = level.Enemies[0];
        var health = enemy.GameObject.AddComponent<EnemyHealth>();
        health.maxHealth = 100f;
        // Negative damage raises the health, so the enemy is alive before it is thrown.
        health.TakeDamage(-100f);
        enemy.enemyHealth = health;
        // Passes a death of the health on to the enemy's defeat event, so an enemy killed by
        // distance counts like one that was beaten.
        health.OnDefeated += () => level.Defeat(0);
        if (arrived)
            level.Point.PlayerArrived();

        // The factors 0.6 and 0.8 form a unit direction, so the enemy moves exactly the given
        // distance: 10 gives (6, 0, 8) and 30 gives (18, 0, 24).
        enemy.Transform.Position += new Vector3(metres * 0.6f, 0f, metres * 0.8f);
        level.World.Step(3);

        Assert.Equal(expected, level.CallText);
        // The enemy survives if it stayed near or the fight had not begun. The rows need
        // OutOfFightDistance to be above 10 and no more than 30.
        Assert.Equal(metres < ControlPoint.OutOfFightDistance || !arrived, health.IsAlive);
    }

    /// <summary>
    /// With nobody to defeat, no defeat could ever raise the pass, so the arrival itself has to.
    /// </summary>
    [Fact]
    public void APointWithoutEnemiesStartsAndPassesOnArrival()
    {
        var level = new Level(strikers: 0);

        level.Point.PlayerArrived();

        Assert.Equal("entered, started, passed", level.CallText);
        Assert.Empty(level.Point.AllEnemies);
    }

    /// <summary>
    /// Numbers in the steps are defeats by index. In "0 1 2 arrive" the third defeat passes the
    /// point while the player is still away, and the arrival then starts it, finds nobody left and
    /// passes it again. In "0 1" one striker is still alive, so nothing is raised.
    /// </summary>
    [Theory]
    [InlineData("arrive 0 1 2", "entered, started, Striker0 launch, Striker0 run, Striker1 launch, Striker1 run, Striker2 launch, Striker2 run, passed")]
    [InlineData("0 1 arrive 2", "entered, started, Striker2 launch, Striker2 run, passed")]
    [InlineData("0 1 2 arrive", "passed, entered, started, passed")]
    [InlineData("0 1", "")]
    public void ThePointPassesAtTheLastDefeatAndAgainOnALateArrivalWithoutInactiveEnemies(string steps, string expected)
    {
        var level = new Level(strikers: 3, inactive: 1);
        var striking = level.Enemies.ConvertAll(e => (Striker)e);

        foreach (var step in steps.Split(' '))
        {
            if (step == "arrive")
            {
                // Enemies already dead are gone from the scene; their kinds destroyed them.
                foreach (var s in striking)
                {
                    // A missing subscriber means dead only because the point subscribed to each
                    // active striker during the first Step. The dead are silenced here by the
                    // test, so the expected text says nothing about whether the point would call
                    // them.
                    if (s.OnDefeated == null)
                        s.Calls = null;
                }
                level.Point.PlayerArrived();
            }
            else
            {
                level.Defeat(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(expected, level.CallText);
        // The inactive striker sits below the point as well but is not counted. Defeated enemies
        // still are.
        Assert.Equal(3, level.Point.AllEnemies.Count);
    }

    [Fact]
    public void ArrivalStartsTheStrikersInOrderThenGreetsTheBoss()
    {
        var level = new Level(strikers: 2, boss: true);

        level.Point.PlayerArrived();
        // Index 2 is the boss. It falls first, which shows that the pass waits for the last enemy
        // and not for the boss.
        level.Defeat(2);
        level.Defeat(0);
        level.Defeat(1);

        Assert.Equal("entered, started, Striker0 launch, Striker0 run, Striker1 launch, Striker1 run, Boss greet, passed",
            level.CallText);
    }

    [Fact]
    public void OnlyAColliderTaggedPlayerArrivesThroughTheTrigger()
    {
        var level = new Level(strikers: 0);
        var zone = level.Point.GameObject.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2, 2, 2);
        zone.IsTrigger = true;
        var stranger = Mover(level.World, "Stranger", Tags.Untagged, new Vector3(0, 0, -5));
        var player = Mover(level.World, "Rig", Tags.Player, new Vector3(5, 0, -5));
        level.World.Step();

        // Twenty steps of 0.25 carry both movers from z = -5 to 0. The stranger ends in the middle
        // of the zone and raises nothing. The player ends at x = 5, beyond the 1.5 at which its
        // radius of 0.5 meets the zone's half size of 1.
        for (var i = 1; i <= 20; i++)
        {
            stranger.Transform.Position = new Vector3(0, 0, -5 + 0.25f * i);
            player.Transform.Position = new Vector3(5, 0, -5 + 0.25f * i);
            level.World.Step();
        }
        Assert.Equal("", level.CallText);

        // Thirty steps take the player from x = 5 to -2.5, in one side of the zone and out of the
        // other. The many frames spent inside must still give a single arrival.
        for (var i = 1; i <= 30; i++)
        {
            player.Transform.Position = new Vector3(5 - 0.25f * i, 0, 0);
            level.World.Step();
        }
        Assert.Equal("entered, started, passed", level.CallText);
        level.World.AssertNoExceptions();
    }

    private static Rigidbody Mover(TestWorld world, string name, string tag, Vector3 position)
    {
        var go = world.Create(name);
        go.Tag = tag;
        // Placed before the body and collider are added, so it does not begin as a collider at the
        // origin, where the zone is.
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return body;
    }
}
