/*
 * Plays one whole level headless and reports what its frames cost. Start-up frames are stepped
 * first without being measured; then the win and lose events are hooked up, and each host.Step
 * adds one logic and one physics sample. Allocation figures are the difference between counters
 * copied at frame 300 and those read after the last frame, divided by the frames between. Only a
 * won level is reported, since a loss or a timeout throws before the first figure.
 */
using System.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Level;

/// <summary>
/// Level1 from the real start-up, played headless by the autoplay input until it is won or lost: game logic (all
/// phases but physics and drawing) and physics per frame, bytes allocated per frame after the first five seconds
/// of the level, and the level's simulated time against the wall time it took.
/// </summary>
internal sealed class Level1PlayBenchmark : IBenchmark
{
    /// <summary>
    /// Three minutes of play at 60 frames per second; running out of frames counts as a level that
    /// did not end.
    /// </summary>
    private const int MaxFrames = 60 * 180;
    private const int WarmUpFrames = 300;

    public string Name => "level.level1.autoplay";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-level1").FullName;
        var (options, _) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "11"]);
        var runtime = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        if (!runtime.Scenes.LoadSceneNow(runtime.Scenes.GetSceneNameByBuildIndex(0)!))
            throw new InvalidOperationException("the start-up scene did not load");
        runtime.InputSource = new AutoplayInput(runtime);
        var host = new HeadlessHost(runtime);
        // Steps through the start-up scene until Level1 is active, so that neither the clocks nor
        // the samples below include it.
        for (var i = 0; i < 1200 && runtime.Scenes.ActiveScene?.Name != "Level1"; i++)
            host.Step();
        var won = false;
        var lost = false;
        // The flags are set from inside host.Step, so the frame that decides the level is still
        // sampled before the loop ends.
        Observer.Instance!.OnWinLevel += () => won = true;
        Observer.Instance.OnLoseLevel += () => lost = true;

        var logic = new List<double>(MaxFrames);
        var physics = new List<double>(MaxFrames);
        // Game time and wall time start together here and both stop after the loop, so their ratio
        // covers the same frames.
        var startGameTime = runtime.Time.Now;
        var wall = Stopwatch.StartNew();
        long bytesBefore = 0;
        long[] phaseBefore = [];
        var measured = 0;
        for (var frame = 0; frame < MaxFrames && !won && !lost; frame++)
        {
            if (frame == WarmUpFrames)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                // A copy is needed because later steps move the counters on; the per-phase figures
                // subtract these values.
                phaseBefore = runtime.Loop.PhaseBytes.ToArray();
            }
            host.Step();
            var phases = runtime.Loop.PhaseMilliseconds;
            var sum = 0.0;
            for (var p = 0; p < (int)FramePhase.Count; p++)
            {
                // Physics gets its own list, and drawing is left out of both.
                if (p != (int)FramePhase.Physics && p != (int)FramePhase.Draw)
                    sum += phases[p];
            }
            logic.Add(sum);
            physics.Add(phases[(int)FramePhase.Physics]);
            // The counters are copied before frame 300 is stepped, so that frame counts too: a
            // level of 3000 frames has 2700 measured ones.
            if (frame >= WarmUpFrames)
                measured++;
        }
        // Read before any report call, so that building the report names adds nothing to the
        // total. A level that ends within the warm-up has no measured frames and gives NaN.
        var bytes = measured > 0 ? (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)measured : double.NaN;
        wall.Stop();
        var simulated = runtime.Time.Now - startGameTime;
        if (!won)
            throw new InvalidOperationException(lost ? "the autoplay lost Level1" : "Level1 did not end");

        report.Distribution("level.level1.autoplay.logic", logic, "ms");
        report.Distribution("level.level1.autoplay.physics", physics, "ms");
        report.Figure("level.level1.autoplay.bytes_per_frame", bytes, "B");
        var phaseAfter = runtime.Loop.PhaseBytes;
        // The array is still empty if the level ended before frame 300, so the loop then does
        // nothing and never divides by zero.
        for (var p = 0; p < phaseBefore.Length; p++)
        {
            if (phaseAfter[p] != phaseBefore[p])
                report.Figure("level.level1.autoplay.bytes_per_frame." + (FramePhase)p, (phaseAfter[p] - phaseBefore[p]) / (double)measured, "B");
        }
        report.Figure("level.level1.autoplay.simulated_seconds", simulated, "s");
        report.Figure("level.level1.autoplay.wall_seconds", wall.Elapsed.TotalSeconds, "s");
        // Simulated seconds per wall second: 60 seconds of play stepped in 2 seconds gives 30.
        report.Figure("level.level1.autoplay.speed", simulated / wall.Elapsed.TotalSeconds, "x");
        runtime.Shutdown();
        GameStatics.Reset(null);
    }
}
