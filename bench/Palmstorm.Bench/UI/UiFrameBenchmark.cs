using System.Diagnostics;

namespace Palmstorm.Bench.UI;

/// <summary>Headless layout, hit testing and event dispatch for 200 widgets: frame time and bytes allocated per frame.</summary>
internal sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui.frame";

    public void Run(BenchReport report)
    {
        var (runtime, input, widgets) = UiBenchScene.Build();
        for (var f = 0; f < 300; f++)
        {
            UiBenchScene.Script(input, f);
            runtime.Loop.RunFrame(1f / 60f);
        }
        const int frames = 2000;
        var samples = new List<double>(frames);
        var overUi = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            UiBenchScene.Script(input, 300 + f);
            var start = Stopwatch.GetTimestamp();
            runtime.Loop.RunFrame(1f / 60f);
            samples.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
            if (runtime.UI.IsPointerOverUi)
                overUi++;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // The sample list was sized up front, so the figure is the frame's own allocation.
        report.Figure("ui.frame.widgets", widgets, "count");
        report.Figure("ui.frame.pointer_over_ui", 100.0 * overUi / frames, "%");
        report.Distribution("ui.frame.200widgets", samples, "ms");
        report.Figure("ui.frame.200widgets.bytes_per_frame", bytes, "B");
    }
}
