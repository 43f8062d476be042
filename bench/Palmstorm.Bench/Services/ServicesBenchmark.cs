/*
 * Measures what the services add to the main thread, in three parts. Run creates them over a fresh
 * temporary folder, steps until the publisher should be ready, and counts the bytes of frames that
 * also ask the ad and remote-setting questions. It then times single event calls and finally how
 * long the log takes to drain. Reporting comes last, so a failed check leaves no partial results.
 */
using System.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Services;

namespace Palmstorm.Bench.Services;

/// <summary>The stand-ins' cost on the main thread: an idle frame with the per-frame questions the game asks, and one events-log entry.</summary>
internal sealed class ServicesBenchmark : IBenchmark
{
    private const int Frames = 600;
    private const int Events = 10_000;

    public string Name => "services";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmstorm-bench-services-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new GameRuntime();
            runtime.Scenes.CreateScene("Bench");
            var host = new HeadlessHost(runtime);
            // Being declared inside the try block, the services are disposed before the finally
            // block runs, so the folder is deleted only after they have shut down.
            using var services = OutsideServices.CreateStandIns(new ServiceSettings { DataFolder = folder, StartUpDelay = 0f }, runtime);
            services.Publisher.Initialize();
            host.Step(10);
            if (!services.Publisher.IsReady)
                throw new InvalidOperationException("the publisher did not become ready");

            var answers = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Frames; i++)
            {
                host.Step();
                // The added 1 makes a remote value of 0, which is also the default, still count as
                // an answer. The total then stays 0 only if the ad or placement question kept
                // failing, which the check below turns into an error.
                if (services.Channel.IsAdReady("coin_mfzs") && services.Channel.IsPlacementOpenAtLevel("level_win", i))
                    answers += services.Publisher.GetRemoteInt("MidLevelInterstitials", 0) + 1;
            }
            var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            if (answers == 0)
                throw new InvalidOperationException("the questions were not answered");

            var samples = new List<double>(Events);
            for (var i = 0; i < Events; i++)
            {
                var start = Stopwatch.GetTimestamp();
                services.Channel.SendEvent("self_power", ("power", "3"), ("progress", "2"));
                // Ticks are scaled to microseconds, as a single append is too short to read well
                // in milliseconds.
                samples.Add((Stopwatch.GetTimestamp() - start) * 1_000_000.0 / Stopwatch.Frequency);
            }
            var flushStart = Stopwatch.GetTimestamp();
            // This times only the backlog left once the last event is sent; entries written during
            // the loop above are not part of it.
            if (!services.Events.Flush(TimeSpan.FromSeconds(30)))
                throw new InvalidOperationException("the events log did not drain");
            var flushMs = (Stopwatch.GetTimestamp() - flushStart) * 1000.0 / Stopwatch.Frequency;

            report.Figure("services.idle.bytes_per_frame", bytesPerFrame, "B");
            report.Distribution("services.event.append", samples, "us");
            report.Figure("services.event.drain_after_10k", flushMs, "ms");
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }
}
