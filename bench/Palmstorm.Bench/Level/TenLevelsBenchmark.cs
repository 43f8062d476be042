/*
 * Drives a session of ten levels in a single loop and samples only the frames in which a fight is
 * running. Each step is bracketed by byte counters; its timings count from the first fight frame,
 * but its bytes count only once that fight has settled. The session object is shared with the
 * autoplay input: it decides when the run is finished, counts the wins and writes its lines to a
 * buffer. Figures are reported only if the session finishes within the frame limit.
 */
using System.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Services;

namespace Palmstorm.Bench.Level;

/// <summary>
/// The ten levels from the real start-up on a fresh data folder, played headless by the autoplay with its summary
/// lines: logic (all phases but physics and drawing) and physics per fight frame, bytes allocated per fight frame
/// once each level has run five seconds (pools filled), peak managed heap and working set, and how many simulated
/// seconds a wall second buys.
/// </summary>
internal sealed class TenLevelsBenchmark : IBenchmark
{
    private const int Levels = 10;
    /// <summary>
    /// Twenty minutes at 60 frames per second for all levels together, menus and loading included.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 20;
    /// <summary>
    /// In game seconds, counted afresh for each fight.
    /// </summary>
    private const float SettleSeconds = 5f;

    public string Name => "level.ten.autoplay";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-ten").FullName;
        var (options, _) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "1"]);
        var runtime = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        // As the game does on every switch.
        GameLauncher.CollectGarbageOnSwitches(runtime);
        if (!runtime.Scenes.LoadSceneNow(runtime.Scenes.GetSceneNameByBuildIndex(0)!))
            throw new InvalidOperationException("the start-up scene did not load");
        // Collects the session's lines in memory, so that console output does not slow the timed
        // loop.
        var lines = new StringWriter();
        var session = new AutoplaySession(runtime, lines, Levels);
        runtime.InputSource = new AutoplayInput(runtime, 1, session);
        var host = new HeadlessHost(runtime);

        var logic = new List<double>(MaxFrames);
        var physics = new List<double>(MaxFrames);
        var phaseCount = (int)FramePhase.Count;
        // Refilled by CopyTo on each frame, which avoids allocating a new array per step.
        var phaseBefore = new long[phaseCount];
        var phaseSteady = new long[phaseCount];
        long steadyBytes = 0;
        var steadyFrames = 0;
        long peakHeap = 0;
        // The observer of the fight being timed, or null between fights.
        Observer? fight = null;
        var fightStart = 0f;
        var startUnscaled = runtime.Time.UnscaledNow;
        var wall = Stopwatch.StartNew();
        for (var frame = 0; frame < MaxFrames && !session.Finished; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Loop.PhaseBytes.CopyTo(phaseBefore);
            host.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Observer.Instance logs when absent, so it is asked only once a level is up.
            var observer = runtime.Scenes.ActiveScene?.Name.StartsWith("Level", StringComparison.Ordinal) == true ? Observer.Instance : null;
            // Frames between fights are skipped entirely, and forgetting the observer makes the
            // next fight restart its settling time.
            if (observer is not { IsGameLaunched: true })
            {
                fight = null;
                continue;
            }
            // A different observer means a new level, even if no skipped frame lay between the
            // two.
            if (!ReferenceEquals(observer, fight))
            {
                fight = observer;
                fightStart = runtime.Time.Now;
            }
            var phases = runtime.Loop.PhaseMilliseconds;
            var sum = 0.0;
            for (var p = 0; p < phaseCount; p++)
            {
                if (p != (int)FramePhase.Physics && p != (int)FramePhase.Draw)
                    sum += phases[p];
            }
            logic.Add(sum);
            physics.Add(phases[(int)FramePhase.Physics]);
            // A fight first seen at 12 s of game time adds to the byte totals from 17 s on; its
            // earlier frames appear only in the timing lists.
            if (runtime.Time.Now - fightStart >= SettleSeconds)
            {
                steadyBytes += allocated;
                steadyFrames++;
                var after = runtime.Loop.PhaseBytes;
                // Summed frame by frame because the settled frames come in separate runs, so one
                // difference between start and end would include loading and menus.
                for (var p = 0; p < phaseCount; p++)
                    phaseSteady[p] += after[p] - phaseBefore[p];
            }
            // Sampled on every 60th frame that falls within a fight. The runtime reports the heap
            // size as of its latest collection, so the peak is the largest of those sizes and not
            // a live reading.
            if (frame % 60 == 0)
                peakHeap = Math.Max(peakHeap, GC.GetGCMemoryInfo().HeapSizeBytes);
        }
        wall.Stop();
        // Taken from the unscaled clock at both ends, whereas the settling time uses the scaled
        // one.
        var simulated = runtime.Time.UnscaledNow - startUnscaled;
        // Printed after the wall clock has stopped and before the check below, so the lines appear
        // even when the run fails.
        Console.Write(lines.ToString());
        if (!session.Finished)
            throw new InvalidOperationException($"the ten levels did not end in {MaxFrames} frames");

        report.Figure("level.ten.autoplay.levels_won", session.Wins, "of 10");
        report.Distribution("level.ten.autoplay.logic", logic, "ms");
        report.Distribution("level.ten.autoplay.physics", physics, "ms");
        report.Figure("level.ten.autoplay.bytes_per_frame", steadyFrames > 0 ? steadyBytes / (double)steadyFrames : double.NaN, "B");
        for (var p = 0; p < phaseCount; p++)
        {
            // With no settled frames each sum is still zero, so this test also prevents a division
            // by zero.
            if (phaseSteady[p] != 0)
                report.Figure("level.ten.autoplay.bytes_per_frame." + (FramePhase)p, phaseSteady[p] / (double)steadyFrames, "B");
        }
        report.Figure("level.ten.autoplay.fight_frames", logic.Count, "frames");
        report.Figure("level.ten.autoplay.peak_heap", peakHeap / (1024.0 * 1024.0), "MB");
        // The peak belongs to the whole process, so anything it ran earlier counts as well.
        report.Figure("level.ten.autoplay.peak_working_set", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), "MB");
        report.Figure("level.ten.autoplay.simulated_seconds", simulated, "s");
        report.Figure("level.ten.autoplay.wall_seconds", wall.Elapsed.TotalSeconds, "s");
        report.Figure("level.ten.autoplay.speed", simulated / wall.Elapsed.TotalSeconds, "x");
        runtime.Shutdown();
        GameServices.Current?.Dispose();
        GameStatics.Reset(null);
    }
}
