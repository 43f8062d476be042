using System.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Hands.Preview;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Hands;

/// <summary>
/// The hands preview headless: whole frames while the power is held (both hands blending into the push and
/// following the action place every frame), and the bytes those frames allocate.
/// </summary>
internal sealed class HandsBenchmark : IBenchmark
{
    private const int Warmup = 120;
    private const int Frames = 600;

    public string Name => "hands";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench").FullName;
        var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--scene", "HandsPreview"]);
        if (options == null)
        {
            Console.WriteLine($"hands skipped: {error}");
            return;
        }
        var rt = GameLauncher.CreateRuntime(options, TextWriter.Null);
        if (!rt.Scenes.LoadSceneNow("HandsPreview"))
        {
            Console.WriteLine("hands skipped: the scene does not load (./play --check-content)");
            return;
        }
        var drivers = new List<HandsPreviewDriver>();
        rt.FindObjectsOfType(drivers);
        // Straight into a hold that lasts the whole measurement.
        drivers[0].restSeconds = 0f;
        drivers[0].holdSeconds = float.MaxValue;
        var host = new HeadlessHost(rt);
        host.Step(Warmup);

        var samples = new List<double>(Frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        report.Distribution("hands.hold.frame", samples, "ms");
        report.Figure("hands.hold.bytes_per_frame", bytes, "B");
    }
}
