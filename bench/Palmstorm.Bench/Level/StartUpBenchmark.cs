/*
 * Times three things on one headless runtime, in an order that matters: the start-up until the
 * preload scene is left, then repeated loads of Level1, then frames of that level with no autoplay
 * attached. Each stage uses the state the one before it left behind, so the idle frames run on the
 * last loaded copy of the level. The data folder is deleted at the end, even when a stage throws.
 */
using System.Diagnostics;
using Palmstorm.Bench.Routines;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Services;

namespace Palmstorm.Bench.Level;

/// <summary>
/// The shipped start-up, headless with no service delays: wall time from the start-up scene to the active
/// first level (the one second of game time is stepped, not waited), the first level's load time, and its
/// idle frame cost and allocations.
/// </summary>
internal sealed class StartUpBenchmark : IBenchmark
{
    private const int Loads = 20;

    public string Name => "level";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-startup").FullName;
        try
        {
            var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "1"]);
            if (options == null)
                throw new InvalidOperationException(error);
            // Only the two delays are replaced; every other service setting keeps its default.
            var settings = GameLauncher.DefaultServiceSettings(options) with { StartUpDelay = 0f, ResumeDelay = 0f };
            // Started before the runtime is created, so the start-up figure includes building it
            // and loading the preload scene.
            var watch = Stopwatch.StartNew();
            var runtime = GameLauncher.CreateRuntime(options, TextWriter.Null, settings);
            var host = new HeadlessHost(runtime);
            runtime.Scenes.LoadSceneNow(GameConstants.PreloadSceneName);
            var frames = 0;
            while (runtime.Scenes.ActiveScene!.Name == GameConstants.PreloadSceneName)
            {
                // The limit is wall time and not a frame count, so a start-up that never switches
                // scene fails after 30 seconds instead of looping forever.
                if (watch.Elapsed.TotalSeconds > 30)
                    throw new InvalidOperationException("the first level never became active");
                host.Step();
                frames++;
            }
            report.Figure("level.startup_to_level1.wall", watch.Elapsed.TotalMilliseconds, "ms");
            report.Figure("level.startup_to_level1.frames", frames, "frames");

            var loads = new List<double>(Loads);
            for (var i = 0; i < Loads; i++)
            {
                var load = Stopwatch.StartNew();
                // Level1 is loaded directly by name, each load replacing the previous one, so no
                // start-up logic enters the samples.
                runtime.Scenes.LoadSceneNow("Level1");
                loads.Add(load.Elapsed.TotalMilliseconds);
            }
            report.Distribution("level.level1_load", loads, "ms");

            var samples = BenchFrames.Run(host, out var bytesPerFrame, out _, FramePhase.Updates);
            report.Distribution("level.level1_idle.frame", samples, "ms");
            report.Figure("level.level1_idle.bytes_per_frame", bytesPerFrame, "B");
            runtime.Shutdown();
            // The services and the statics are reachable from static members that outlive this
            // runtime, so they are released here, before the data folder goes.
            GameServices.Current?.Dispose();
            GameServices.Bind(null, null);
            GameStatics.Reset(null);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
