/*
 * Measures striking enemies in two windows of one headless run. Run sets the game statics, builds
 * ground, player and enemies, launches them, and calls Measure once during the approach and once
 * after 600 unmeasured frames that let them reach their places. Measure steps the host itself and
 * reads the loop's per-phase times and byte totals around those steps. Hits are counted through
 * each enemy's OnPlayerHit event, and too few in the second window make Run throw, so a scene
 * where nobody strikes does not pass as a fast one.
 */
using System.Diagnostics;
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Rig;

namespace Palmstorm.Bench.Enemies;

/// <summary>
/// Thirty striking enemies with ragdolls and head look-at, headless: frames while they run at the player, then
/// while all stand at their places striking every second. Logic is the custom update loop plus the physics-step
/// handlers (the strikes come from trigger callbacks); bytes allocated per frame alongside.
/// </summary>
internal sealed class KindsStrikingBenchmark : IBenchmark
{
    private const int Count = 30;
    private const int RunFrames = 120;
    private const int StrikeFrames = 600;

    public string Name => "enemies.kinds";

    public void Run(BenchReport report)
    {
        var rt = new GameRuntime(1);
        GameStatics.Reset(rt);
        GameConstants.UpgradeProgressions = new FlatMultiplier();
        AnimatorHashes.CacheHashes();
        var host = new HeadlessHost(rt);
        var scene = rt.Scenes.CreateScene("Strikers");
        scene.CreateObject("Observer").AddComponent<Observer>();
        scene.CreateObject("UsefulMethods").AddComponent<UsefulMethods>();
        scene.CreateObject("Updates").AddComponent<UpdateManager>();
        scene.CreateObject("Constants").AddComponent<GameConstants>();
        var ground = scene.CreateObject("Ground");
        ground.Layer = GameConstants.LayerGround;
        // The slab is 1 high and centred at -0.5, so its top lies at y = 0, where the player and
        // the enemies are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        BuildPlayer(scene);

        var material = new Material("Body", new Palmstorm.Engine.Mathematics.Color(0.8f, 0.2f, 0.2f));
        var controller = StickFigureClips.CreateController();
        var enemies = new StrikingEnemy[Count];
        var hits = 0;
        // The lambda captures the local itself, so later reads of hits see every strike; one
        // delegate serves all enemies.
        Action<PlayerHealth> counter = _ => hits++;
        for (var i = 0; i < Count; i++)
        {
            // Six columns by five rows, using integer division for the row: enemy 8 stands at x =
            // 2 * 2 - 5 = -1, z = 12 + 2.5 = 14.5. The block spans x from -5 to 5 and z from 12 to
            // 22.
            enemies[i] = BuildEnemy(scene, material, controller, new Vector3(i % 6 * 2f - 5f, 0f, 12f + i / 6 * 2.5f));
            enemies[i].OnPlayerHit += counter;
        }
        // One whole frame passes between building the enemies and launching them.
        host.Step();
        foreach (var enemy in enemies)
        {
            enemy.Launch();
            enemy.TryStartRunNAttack();
        }

        // Keeps the first ten frames after the launch out of the running figures.
        host.Step(10);
        Measure(report, "enemies.kinds.striking30.running", rt, host, RunFrames);
        host.Step(600);
        // Strikes already landed during the approach and the unmeasured frames are subtracted, so
        // only those of the measured window count.
        var before = hits;
        Measure(report, "enemies.kinds.striking30.striking", rt, host, StrikeFrames);
        // The threshold is 30 * 8 = 240 of about 300 expected, which leaves slack for strikes that
        // fall just outside the window.
        var landed = hits - before;
        // 600 frames are 10 s: every enemy strikes about ten times.
        if (landed < Count * 8)
            throw new InvalidOperationException($"only {landed} strikes landed");
        report.Figure("enemies.kinds.striking30.striking.hits", landed, "hits");
        // These statics outlive the run, so they are cleared for whatever runs next in the
        // process.
        GameStatics.Reset(null);
        GameConstants.UpgradeProgressions = null;
    }

    private static void Measure(BenchReport report, string name, GameRuntime rt, HeadlessHost host, int frames)
    {
        // The lists get their full capacity here, so adding samples never grows them inside the
        // byte count.
        var samples = new List<double>(frames);
        var logic = new List<double>(frames);
        var physics = new List<double>(frames);
        // Collects the garbage of building and earlier frames first, so that it is less likely to
        // be collected during a timed frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // PhaseBytes is a running total, so a copy is kept to subtract later. The copy allocates,
        // which is why it is taken before the thread's byte count is read.
        var phaseBefore = rt.Loop.PhaseBytes.ToArray();
        // Counts this thread's allocations only; memory allocated on other threads does not show
        // up in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Read after every step, because these times are used as those of the frame just run,
            // unlike the accumulating PhaseBytes.
            var phases = rt.Loop.PhaseMilliseconds;
            logic.Add(phases[(int)FramePhase.Updates] + phases[(int)FramePhase.FixedHandlers]);
            physics.Add(phases[(int)FramePhase.Physics]);
        }
        // Taken before sorting and reporting, so their allocations stay out of the result.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        logic.Sort();
        physics.Sort();
        report.Distribution(name + ".frame", samples, "ms");
        // The list is sorted by now; with an even count this picks the upper of the two middle
        // values, index 60 of 120.
        report.Figure(name + ".logic.median", logic[logic.Count / 2], "ms");
        // The physics phase holds the trigger callbacks, and with them the strikes.
        report.Figure(name + ".physics.median", physics[physics.Count / 2], "ms");
        // Where any garbage comes from, so a regression points at its phase.
        for (var p = 0; p < phaseBefore.Length; p++)
        {
            // The index doubles as the FramePhase value. Phases that allocated nothing get no
            // figure, so a missing name means zero.
            var phaseBytes = rt.Loop.PhaseBytes[p] - phaseBefore[p];
            if (phaseBytes > 0)
                report.Figure(name + ".bytes_per_frame." + (FramePhase)p, (double)phaseBytes / frames, "B");
        }
        // The cast keeps fractions: 300 bytes over 600 frames give 0.5, where integer division
        // would give 0.
        report.Figure(name + ".bytes_per_frame", (double)bytes / frames, "B");
    }

    /// <summary>
    /// The player stays at the origin. Its capsule is 2 high and centred at 1, so it stands on the
    /// ground's surface.
    /// </summary>
    private static void BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Layer = GameConstants.LayerPlayer;
        player.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        player.AddComponent<PlayerHealth>();
        scene.CreateObject("Camera", player.Transform).AddComponent<Camera>().Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
    }

    private static StrikingEnemy BuildEnemy(Scene scene, Material material, AnimatorController controller, Vector3 at)
    {
        var root = scene.CreateObject("Striker");
        // The enemies start at positive z and the player is at the origin, so looking along
        // negative z turns them towards it.
        root.Transform.SetPositionAndRotation(at, Palmstorm.Engine.Mathematics.Rotation.LookRotation(-Vector3.UnitZ));
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var body = scene.CreateObject("Body", root.Transform);
        var animator = body.AddComponent<Animator>();
        // The avatar and controller are set first because the ragdoll is then built from this
        // animator.
        animator.Avatar = StickFigureBuilder.Build(body.Transform, material);
        animator.Controller = controller;
        var ragdoll = RagdollBuilder.Build(root.Transform, animator)!;
        var reactions = root.AddComponent<Reactions>();
        var health = root.AddComponent<EnemyHealth>();
        health.maxHealth = 100f;
        health.recoverTime = 2f;
        // One component implements all three reaction interfaces, so it can fill every slot.
        health.firing = health.lightning = health.poisioning = health.freezing = reactions;
        health.telekinesing = reactions;
        health.inflating = reactions;
        var look = body.AddComponent<LookAtTarget>();
        look.animator = animator;
        var enemy = root.AddComponent<StrikingEnemy>();
        enemy.enemyHealth = health;
        enemy.animator = animator;
        enemy.ragdoll = ragdoll;
        enemy.lookAtTarget = look;
        // As in the shipped templates: the reach is a child on the layer that meets only the player.
        var reach = root.Scene.CreateObject("StrikeRange", root.Transform);
        reach.Layer = GameConstants.LayerEnemyReach;
        var trigger = reach.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // With the player's radius of 0.4, the reach touches the player at 5.6 + 0.4 = 6
        // horizontally. The nearest enemies start about 12 away, so all must run before they can
        // strike.
        trigger.Radius = 5.6f;
        trigger.Center = new Vector3(0f, 1f, 0f);
        return enemy;
    }

    private sealed class FlatMultiplier : IUpgradeProgressions
    {
        public int StepCount(UpgradeType type) => 1;

        /// <summary>
        /// A result of 1 for every type and step leaves any value multiplied by it unchanged.
        /// </summary>
        public float ResultValue(UpgradeType type, int step) => 1f;
    }

    /// <summary>Reactions that never fire here: the benchmark is about running and striking.</summary>
    private sealed class Reactions : Component, IDamageOverTimeEffect, ITelekinesisReaction, IInflationReaction
    {
        public event Action<float>? OnDamagedByEffect { add { } remove { } }

        public event Action? OnStopEffect { add { } remove { } }

        public event Action? OnCollected { add { } remove { } }

        public event Action? OnLaunch { add { } remove { } }

        public event Action<float>? OnInflated { add { } remove { } }

        public void PrepareToDisable()
        {
        }

        public void Recover()
        {
        }
    }
}
