/*
 * Runs the Arena scene without a window and checks what it contains, what the keys do to its
 * figures, and that defeating the guards while a player moves through leads to a win. Each test
 * makes its own Arena, which loads the scene and steps it before the test looks at it. The test
 * then presses keys or moves a tagged body, steps the host and queries the live components. The
 * hub is reached through the static Observer.Instance, so the class sits in the shared collection,
 * whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.Showcase;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Showcase;

[Collection(GameStateCollection.Name)]
public class ArenaSceneTests
{
    private sealed class Arena
    {
        public Arena()
        {
            var data = Directory.CreateTempSubdirectory("palmstorm-arena").FullName;
            // A new data folder keeps stored preferences of other runs out, and the fixed seed
            // makes the random choices repeatable.
            var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "3"]);
            Assert.True(options != null, error);
            Runtime = GameLauncher.CreateRuntime(options, Output);
            Runtime.InputSource = Input;
            Assert.True(Runtime.Scenes.LoadSceneNow("Arena"), Output.ToString());
            Host = new HeadlessHost(Runtime);
            // Thirty frames let the scene start up and settle before a test reads it.
            Host.Step(30);
        }

        public StringWriter Output { get; } = new();

        public ScriptedInput Input { get; } = new();

        public GameRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Works for interfaces as well as component types. The list is a snapshot, so objects
        /// created later are not in it.
        /// </summary>
        public List<T> All<T>() where T : class
        {
            var list = new List<T>();
            Runtime.FindObjectsOfType(list);
            return list;
        }

        /// <summary>
        /// The key is held for one frame. Its release is seen only with the next step, which the
        /// caller has to make.
        /// </summary>
        public void Press(Key key)
        {
            Input.KeyDown(key);
            Host.Step();
            Input.KeyUp(key);
        }
    }

    [Fact]
    public void TheArenaHasThreeGuardedPointsAFinishAndFiguresStandingOnTheGround()
    {
        var arena = new Arena();

        var points = arena.All<ControlPoint>();
        Assert.Equal(3, points.Count);
        Assert.All(points, p => Assert.Equal(3, p.AllEnemies.Count));
        Assert.Single(arena.All<Finish>());
        var figures = arena.All<EnemyFigure>();
        // Three points with three enemies each make nine guards, so at least ten figures means
        // that not every figure is a guard.
        Assert.True(figures.Count >= 10);
        Assert.All(figures, f => Assert.True(f.Ragdoll != null && !f.Ragdoll.IsRagdollActive, f.Name));
        arena.Host.Step(120);
        // Head height after 120 more frames tells a standing figure from one that has collapsed,
        // sunk into the ground or floated up.
        Assert.All(figures, f => Assert.InRange(f.Animator!.GetBoneTransform(Palmstorm.Engine.Animation.HumanBodyBones.Head)!.Position.Y, 1.2f, 2.2f));
        Assert.True(arena.Runtime.Log.ErrorCount == 0, arena.Output.ToString());
    }

    [Theory]
    [InlineData(Key.B)]
    [InlineData(Key.F)]
    [InlineData(Key.P)]
    [InlineData(Key.L)]
    public void AKeyShowsItsEffectOnEveryFigureAndHurtsTheEnemies(Key key)
    {
        var arena = new Arena();
        var healths = arena.All<EnemyHealth>();

        arena.Press(key);
        arena.Host.Step(30);

        // Key.L takes the default arm. A key added to the data above needs its own arm, or it
        // would be checked against the lightning effect.
        var effects = key switch
        {
            Key.B => arena.All<EnemyFiring>().Select(e => e.fireEffect),
            Key.F => arena.All<EnemyFreezing>().Select(e => e.fireEffect),
            Key.P => arena.All<EnemyPoisioning>().Select(e => e.fireEffect),
            _ => arena.All<EnemyLightning>().Select(e => e.lightningEffect),
        };
        // An effect that is active itself stays hidden under an inactive parent, so the whole
        // hierarchy is tested. The message prints both states to tell the two cases apart.
        Assert.All(effects, e => Assert.True(e != null && e.ActiveInHierarchy, $"{e?.Name} self {e?.ActiveSelf} parent {e?.Transform.Parent?.GameObject.Name} {e?.Transform.Parent?.GameObject.ActiveInHierarchy}"));
        Assert.All(healths, h => Assert.True(h.CurrentHealth < h.MaxHealth, h.Name));
    }

    [Fact]
    public void TheThrowGrabsEveryFigureAndPropAndFlingsThemAway()
    {
        var arena = new Arena();
        var grabbed = arena.All<ITelekinesingObject>();
        // ToList reads the positions now. A lazy query would read them after the flight, and each
        // distance below would come out as 0.
        var start = grabbed.Select(g => g.Center.Transform.Position).ToList();

        arena.Press(Key.T);
        arena.Host.Step(20);
        Assert.All(grabbed, g => Assert.True(g.IsCollected));
        // Held up in front of the camera, not dropped: the held bodies hang from their hips.
        var hold = arena.All<ArenaDriver>()[0].holdPoint!.Position;
        Assert.All(arena.All<EnemyFigure>(), f => Assert.True(
            Vector3.Distance(hold, f.Animator!.GetBoneTransform(Palmstorm.Engine.Animation.HumanBodyBones.Hips)!.Position) < 2.5f, f.Name));
        arena.Host.Step(80);

        // The index pairs each object with its own start, so both lists must keep the order of the
        // first search.
        var flown = grabbed.Select((g, i) => Vector3.Distance(start[i], g.Center.Transform.Position)).ToList();
        Assert.All(flown, d => Assert.True(d > 3f, $"moved {d}"));
        Assert.All(arena.All<EnemyFigure>(), f => Assert.True(f.Ragdoll!.IsRagdollActive, f.Name));
    }

    [Fact]
    public void PumpingBurstsTheFiguresIntoConfetti()
    {
        var arena = new Arena();
        arena.Press(Key.I);
        arena.Host.Step(120);

        var inflating = arena.All<EnemyInflating>();
        Assert.All(inflating, i => Assert.True(i.AlreadyInflated, i.Name));
        Assert.All(arena.All<EnemyHealth>(), h => Assert.False(h.IsAlive));
        // The confetti has to be still playing at this frame, so the step count above must cover
        // the burst without outlasting the particles.
        Assert.Contains(arena.All<Palmstorm.Engine.Rendering.Effects.ParticleSystem>(), p => p.GameObject.Name == "Confetti" && p.IsPlaying);
    }

    [Fact]
    public void ARigTaggedPlayerMovedThroughTheTriggersEntersEachPointAndDefeatsLeadToTheFinish()
    {
        var arena = new Arena();
        var rig = arena.Runtime.Scenes.ActiveScene!.CreateObject("Rig");
        rig.Tag = GameConstants.TagPlayer;
        rig.Transform.Position = new Vector3(0f, 1f, -3f);
        // Kinematic, so gravity does not pull the rig down and the tween alone decides its path
        // through the triggers.
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        rig.AddComponent<SphereCollider>().Radius = 0.5f;
        // Sorted along Z, the direction the rig moves in, so index 0 is the first point reached
        // and 2 the last.
        var points = arena.All<ControlPoint>().OrderBy(p => p.Transform.Position.Z).ToList();
        var entered = new bool[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            // A for loop has one variable for all its closures. Without this copy each handler
            // would use the final value 3, outside the array.
            var index = i;
            points[i].OnPlayerEntered += () => entered[index] = true;
        }
        var passed = new List<IControlPoint>();
        Observer.Instance!.OnPointPassed += p => passed.Add(p);
        var won = false;
        Observer.Instance.OnWinLevel += () => won = true;
        Observer.Instance.OnStartGame();

        rig.Transform.TweenMove(new Vector3(0f, 1f, 30f), 4f);
        // The tween covers 33 units in 4 seconds. After 60 frames the rig is past the first
        // trigger but has not reached the third.
        arena.Host.Step(60);
        Assert.True(entered[0] && !entered[2]);
        // The defeat callbacks are invoked by hand for all points at once, while the rig is still
        // under way, so no fighting is needed.
        foreach (var point in points)
        {
            foreach (var enemy in point.AllEnemies)
                enemy.OnDefeated?.Invoke();
        }
        arena.Host.Step(400);

        Assert.All(entered, Assert.True);
        // A point may be reported more than once. Distinct keeps the first reports, whose order
        // must match the path.
        Assert.Equal(points.Cast<IControlPoint>(), passed.Distinct());
        Assert.True(won);
    }
}
