/*
 * Builds thirty enemies in a headless scene, steps it through BenchFrames, and reports frame
 * times, the fixed-handler median and bytes per frame. The load comes from the components: each
 * Burner raises its damage event in FixedUpdate for the EnemyHealth that holds it, and each
 * VisualDriver refreshes its enemy's colours in Update. The game statics are set before the scene
 * is built and cleared after reporting. A check between measuring and reporting throws if health
 * did not move, so such a run yields no figures.
 */
using System.Numerics;
using Palmstorm.Bench.Routines;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Bench.Enemies;

/// <summary>
/// 30 enemies whose four damage-over-time reactions each deal damage every physics step, with their body colour
/// driven by health every frame; headless, 600 measured frames.
/// </summary>
internal sealed class EnemyHealthBenchmark : IBenchmark
{
    private const int EnemyCount = 30;

    public string Name => "enemies.health";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        GameStatics.Reset(runtime);
        GameConstants.UpgradeProgressions = new FlatMultiplier();
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");
        scene.CreateObject("Observer").AddComponent<Observer>();
        scene.CreateObject("UsefulMethods").AddComponent<UsefulMethods>();
        var healths = new EnemyHealth[EnemyCount];
        for (var i = 0; i < EnemyCount; i++)
            healths[i] = BuildEnemy(scene, i);

        var samples = BenchFrames.Run(host, out var bytesPerFrame, out var fixedSteps, FramePhase.FixedHandlers);
        foreach (var health in healths)
        {
            // Health is read once, after the last frame, so the result depends on where in
            // Burner's 40-step cycle the run stops. Dealt is shared, so it only shows that some
            // burner stepped.
            if (!health.IsAlive || health.CurrentHealth >= health.MaxHealth || Burner.Dealt == 0)
                throw new InvalidOperationException("the damage did not flow");
        }
        report.Distribution("enemies.health.30_burning.frame", samples, "ms");
        report.Figure("enemies.health.30_burning.fixed.median", fixedSteps, "ms");
        report.Figure("enemies.health.30_burning.bytes_per_frame", bytesPerFrame, "B");
        GameStatics.Reset(null);
        GameConstants.UpgradeProgressions = null;
    }

    private static EnemyHealth BuildEnemy(Scene scene, int index)
    {
        var body = scene.CreateObject("Enemy" + index);
        var health = body.AddComponent<EnemyHealth>();
        health.maxHealth = 100f;
        health.recoverTime = 2f;
        // Four separate burners, each with its own step count and event; they are built together,
        // so their damage and healing coincide.
        health.firing = body.AddComponent<Burner>();
        health.lightning = body.AddComponent<Burner>();
        health.poisioning = body.AddComponent<Burner>();
        health.freezing = body.AddComponent<Burner>();
        var reactions = body.AddComponent<Reactions>();
        health.telekinesing = reactions;
        health.inflating = reactions;

        var renderers = new MeshRenderer[3];
        for (var r = 0; r < renderers.Length; r++)
        {
            renderers[r] = scene.CreateObject("Limb" + r, body.Transform).AddComponent<MeshRenderer>();
            // Each limb gets two new materials, 180 over the thirty enemies, so no enemy shares a
            // material with another.
            renderers[r].SharedMaterials = [new Material("Body", Color.White), new Material("Trim", Color.White)];
        }
        var visual = body.AddComponent<EnemyHealthVisual>();
        visual.health = health;
        visual.renderers = renderers;
        // The range ends below 100, so full health lies outside it, while a single hit of 0.5 on
        // 100 gives 99.5, which is inside.
        visual.percentToColor =
        [
            new HealthPercentToColor { minMaxHealthPercent = new Vector2(0f, 99.9f), color = new Color(1f, 0.5f, 0.2f) },
        ];
        // Set before the first frame, because the driver's Update uses the visual without a null
        // check.
        body.AddComponent<VisualDriver>().visual = visual;
        return health;
    }

    private sealed class FlatMultiplier : IUpgradeProgressions
    {
        public int StepCount(UpgradeType type) => 1;

        public float ResultValue(UpgradeType type, int step) => 1f;
    }

    /// <summary>Deals a small damage every physics step and heals it back, so the enemy never dies.</summary>
    private sealed class Burner : Component, IDamageOverTimeEffect
    {
        public static long Dealt;
        private int step;

        public event Action<float>? OnDamagedByEffect;

        public event Action? OnStopEffect;

        public void PrepareToDisable() => OnStopEffect?.Invoke();

        protected internal override void FixedUpdate()
        {
            step++;
            // Steps 1 to 19 damage, 20 to 39 heal and 40 damages again, so each 40 steps sum to
            // zero. One burner peaks at 19 x 0.5 = 9.5, the four together at 38, well under the
            // 100 health.
            OnDamagedByEffect?.Invoke(step % 40 < 20 ? 0.5f : -0.5f);
            Dealt++;
        }
    }

    /// <summary>Grab and inflation reactions that never fire in this scene.</summary>
    private sealed class Reactions : Component, ITelekinesisReaction, IInflationReaction
    {
        /// <summary>
        /// The empty accessors drop each handler, so subscribing stores nothing and the event
        /// cannot be raised.
        /// </summary>
        public event Action? OnCollected { add { } remove { } }

        public event Action? OnLaunch { add { } remove { } }

        public event Action<float>? OnInflated { add { } remove { } }

        public void Recover()
        {
        }
    }

    private sealed class VisualDriver : Component
    {
        public EnemyHealthVisual? visual;

        protected internal override void Update() => visual!.UpdateVisual();
    }
}
