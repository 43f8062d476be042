/*
 * Builds a headless scene with a thousand custom-updated members and one component that churns a
 * pool, then lets BenchFrames run the frames and hand back times and bytes. GameStatics is bound
 * to this runtime before the scene is built and cleared at the end, so the next benchmark does not
 * meet its singletons. Two static counters prove afterwards that both loads really ran.
 */
using Palmstorm.Bench.Routines;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Bench.Core;

/// <summary>
/// 1,000 custom-updated members that each read a singleton every frame, the input reader, and 50 pooled
/// spawns and returns a frame; headless, 600 measured frames.
/// </summary>
internal sealed class CoreFrameBenchmark : IBenchmark
{
    private const int Members = 1000;
    private const int SpawnsPerFrame = 50;

    public string Name => "core";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        GameStatics.Reset(runtime);
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");
        scene.CreateObject("Observer").AddComponent<Observer>();
        scene.CreateObject("Updates").AddComponent<UpdateManager>();
        scene.CreateObject("Input").AddComponent<InputManager>();
        var poolerObject = scene.CreateObject("Pooler");
        // Kept inactive until the pool entry is in the list, so that the pooler is activated with
        // its template already there.
        poolerObject.SetActive(false);
        var pooler = poolerObject.AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool { template = runtime.Scenes.TemplateScene.CreateObject(GameConstants.PoolFireShot) });
        poolerObject.SetActive(true);
        scene.CreateObject("Churn").AddComponent<PoolChurn>();
        for (var i = 0; i < Members; i++)
            scene.CreateObject($"member{i}").AddComponent<Member>();

        var samples = BenchFrames.Run(host, out var bytesPerFrame, out var updates, FramePhase.Updates);
        // Without this check a scene in which nothing ticked would report excellent figures.
        if (Member.Ticks == 0 || PoolChurn.Spawned == 0)
            throw new InvalidOperationException("the custom walk or the pool churn did not run");
        report.Distribution("core.1k_members.frame", samples, "ms");
        report.Figure("core.1k_members.updates.median", updates, "ms");
        report.Figure("core.1k_members.bytes_per_frame", bytesPerFrame, "B");
        GameStatics.Reset(null);
    }

    private sealed class Member : MonoCached
    {
        public static long Ticks;

        public override void CustomUpdate()
        {
            // The singleton read is the work being measured. A launched game would return here and
            // leave Ticks at zero.
            if (Observer.Instance!.IsGameLaunched)
                return;
            Ticks++;
        }
    }

    private sealed class PoolChurn : Component
    {
        public static long Spawned;
        private readonly GameObject?[] live = new GameObject?[SpawnsPerFrame];

        protected internal override void Update()
        {
            var pooler = ObjectPooler.Instance!;
            for (var i = 0; i < live.Length; i++)
            {
                // The slots start out null, so the first frame returns fifty nulls. Later each
                // slot gives back last frame's object before taking a new one, so this component
                // holds at most fifty.
                pooler.ReturnObject(live[i], GameConstants.PoolFireShot);
                live[i] = pooler.SpawnObject(GameConstants.PoolFireShot);
                Spawned++;
            }
        }
    }
}
