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
/// A level drawn in a 540×960 window (frame cap off) while the autoplay fights through it: frames per second with
/// the 3D pass, the effects and the HUD, from the moment the level has started.
/// </summary>
internal abstract class LevelWindowBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Measured = 600;

    public abstract string Name { get; }

    /// <summary>The level scene, and the stored level index and UI level that make the start-up open it.</summary>
    protected abstract (string Scene, int Index, int UiLevel) Level { get; }

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine($"{Name} skipped: no display (run under xvfb-run -a)");
            return;
        }
        var (scene, index, uiLevel) = Level;
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-window").FullName;
        // The store of a player who has won the levels before it: the start-up then opens this one.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{ \"currentLevel\": {index}, \"currentUILevel\": {uiLevel} }}");
        var (options, _) = LaunchOptions.Parse(["--data-dir", data, "--seed", "5"]);
        var rt = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        // As the game does on every switch.
        GameLauncher.CollectGarbageOnSwitches(rt);
        if (!rt.Scenes.LoadSceneNow(rt.Scenes.GetSceneNameByBuildIndex(0)!))
            throw new InvalidOperationException("the start-up scene did not load");
        rt.InputSource = new AutoplayInput(rt, 5);
        var texts = rt.Scenes.Source is ContentLibrary library ? library.CollectTexts() : [];
        using var session = new SnapshotSession(Width, Height);
        session.Pass.AddWorldLayer(new EffectsLayer(rt));
        session.ExtraPasses.Add(new UiDrawPass(null, texts));
        for (var i = 0; i < 3000 && !(rt.Scenes.ActiveScene?.Name == scene && Observer.Instance is { IsGameLaunched: true }); i++)
            session.Frame(rt);
        if (rt.Scenes.ActiveScene?.Name != scene)
            throw new InvalidOperationException($"{scene} did not start ({rt.Scenes.ActiveScene?.Name})");
        var frames = new List<double>(Measured);
        for (var i = 0; i < Measured && Observer.Instance is { IsGameLaunched: true }; i++)
        {
            var start = Stopwatch.GetTimestamp();
            session.Frame(rt);
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        frames.Sort();
        var median = frames[frames.Count / 2];
        report.Figure($"{Name}.fps", 1000.0 / median, "fps");
        report.Figure($"{Name}.frame.p99", frames[(int)(frames.Count * 0.99)], "ms");
        report.Figure($"{Name}.frames", frames.Count, "frames");
        rt.Shutdown();
        GameStatics.Reset(null);
    }
}
