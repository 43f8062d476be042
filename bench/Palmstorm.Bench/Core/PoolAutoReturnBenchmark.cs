/*
 * Spawns ten objects a frame and never returns them itself, relying on the pool's timed return to
 * get them back. BenchFrames drives the headless host and supplies the bytes and the update time.
 * GameStatics is bound to the runtime first and cleared at the end, as the shooter reaches the
 * pooler through its static instance.
 */
using Palmstorm.Bench.Routines;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Bench.Core;

/// <summary>10 spawns a frame from a pool that takes its objects back after 0.1 s; bytes per spawn once warm.</summary>
internal sealed class PoolAutoReturnBenchmark : IBenchmark
{
    private const int SpawnsPerFrame = 10;

    public string Name => "core.pool";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        GameStatics.Reset(runtime);
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");
        var poolerObject = scene.CreateObject("Pooler");
        // The pool entry is added while the object is inactive, so activation finds it in the
        // list.
        poolerObject.SetActive(false);
        var pooler = poolerObject.AddComponent<ObjectPooler>();
        var template = runtime.Scenes.TemplateScene.CreateObject(GameConstants.PoolBullet);
        pooler.pools.Add(new Pool { template = template, autoReturn = true, autoReturnDelay = 0.1f });
        poolerObject.SetActive(true);
        scene.CreateObject("Shooter").AddComponent<Shooter>();

        BenchFrames.Run(host, out var bytesPerFrame, out var updates, FramePhase.Updates);
        report.Figure("core.pool.auto_return.bytes_per_spawn", bytesPerFrame / SpawnsPerFrame, "B");
        // Shows how far the pool grew. At 60 frames a second the 0.1 s delay spans six frames, so
        // about 60 objects would be out at once; a much higher count means that objects are not
        // being reused.
        report.Figure("core.pool.auto_return.instances", pooler.poolsDictionary[GameConstants.PoolBullet].parent!.ChildCount, "");
        report.Figure("core.pool.auto_return.updates.median", updates, "ms");
        GameStatics.Reset(null);
    }

    private sealed class Shooter : Component
    {
        protected internal override void Update()
        {
            var pooler = ObjectPooler.Instance!;
            for (var i = 0; i < SpawnsPerFrame; i++)
                pooler.SpawnObject(GameConstants.PoolBullet);
        }
    }
}
