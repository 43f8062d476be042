using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;

namespace Palmstorm.Bench.Rendering;

/// <summary>Writes the showcase street to a PNG for looking at (not a figure): render.screenshot [path].</summary>
internal sealed class RenderScreenshot : IBenchmark
{
    public string Name => "render.screenshot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("render.screenshot skipped: no display (run under xvfb-run -a)");
            return;
        }
        var path = Environment.GetEnvironmentVariable("PALMSTORM_SHOT") ?? "/tmp/palmstorm-render.png";
        var rt = ShowcaseScene.Build();
        using var session = new SnapshotSession(540, 960, antialias: true);
        session.Render(rt, 3, path);
        Console.WriteLine($"render.screenshot written to {path}");
    }
}
