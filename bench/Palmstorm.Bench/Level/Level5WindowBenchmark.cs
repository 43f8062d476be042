using System.Diagnostics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Level;

/// <summary>
/// Level5 drawn in a 540×960 window (frame cap off) while the autoplay fights through it: frames per second with
/// the 3D pass, the effects and the HUD, from the moment the level has started.
/// </summary>
internal sealed class Level5WindowBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Measured = 600;

    public string Name => "level.window.level5";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("level.window.level5 skipped: no display (run under xvfb-run -a)");
            return;
        }
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-level5").FullName;
        // The store of a player who has won four levels: the start-up then opens Level5.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"currentLevel\": 4, \"currentUILevel\": 5 }");
        var (options, _) = LaunchOptions.Parse(["--data-dir", data, "--seed", "5"]);
        var rt = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        if (!rt.Scenes.LoadSceneNow(rt.Scenes.GetSceneNameByBuildIndex(0)!))
            throw new InvalidOperationException("the start-up scene did not load");
        rt.InputSource = new AutoplayInput(rt, 5);
        var texts = rt.Scenes.Source is ContentLibrary library ? library.CollectTexts() : [];
        using var session = new SnapshotSession(Width, Height);
        session.Pass.AddWorldLayer(new EffectsLayer(rt));
        session.ExtraPasses.Add(new UiDrawPass(null, texts));
        for (var i = 0; i < 3000 && !(rt.Scenes.ActiveScene?.Name == "Level5" && Observer.Instance is { IsGameLaunched: true }); i++)
            session.Frame(rt);
        if (rt.Scenes.ActiveScene?.Name != "Level5")
            throw new InvalidOperationException($"Level5 did not start ({rt.Scenes.ActiveScene?.Name})");
        var frames = new List<double>(Measured);
        for (var i = 0; i < Measured && Observer.Instance is { IsGameLaunched: true }; i++)
        {
            var start = Stopwatch.GetTimestamp();
            session.Frame(rt);
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        frames.Sort();
        var median = frames[frames.Count / 2];
        report.Figure("level.window.level5.fps", 1000.0 / median, "fps");
        report.Figure("level.window.level5.frame.p99", frames[(int)(frames.Count * 0.99)], "ms");
        report.Figure("level.window.level5.frames", frames.Count, "frames");
        rt.Shutdown();
        GameStatics.Reset(null);
    }
}
