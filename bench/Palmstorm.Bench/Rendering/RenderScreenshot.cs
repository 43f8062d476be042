using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;

namespace Palmstorm.Bench.Rendering;

/// <summary>Writes the showcase street to a PNG for looking at (not a figure). PALMSTORM_SHOT sets the path,
/// PALMSTORM_FIGURES the crowd size, PALMSTORM_SCENE=primitives shows every shape close up, PALMSTORM_NO_INSTANCING draws every renderer on its own.</summary>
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
        var figures = int.TryParse(Environment.GetEnvironmentVariable("PALMSTORM_FIGURES"), out var f) ? f : ShowcaseScene.Figures;
        var rt = Environment.GetEnvironmentVariable("PALMSTORM_SCENE") == "primitives" ? PrimitivesScene.Build() : ShowcaseScene.Build(figures);
        using var session = new SnapshotSession(540, 960, antialias: true);
        session.Pass.Instancing = Environment.GetEnvironmentVariable("PALMSTORM_NO_INSTANCING") == null;
        session.Render(rt, 3, path);
        Console.WriteLine($"render.screenshot written to {path}");
    }
}
