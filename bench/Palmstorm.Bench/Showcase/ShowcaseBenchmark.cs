/*
 * Compares the engine's rendering of the showcase scene with a bare loop that draws its meshes
 * directly. Run leaves early with a console message if there is no display, the options do not
 * parse or the scene does not load. Otherwise it warms up both sides and then, round by round,
 * times the full frame, the meshes instanced, the meshes with single calls and the bare loop.
 * Medians of the round averages become frame rates and ratios, followed by scene counts and
 * allocation by phase.
 */
using System.Diagnostics;
using Palmstorm.Bench.Rendering;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Showcase;

/// <summary>
/// The engine showcase loaded from content at 540×960, frame cap off: the whole frame (3D, effects, UI); the
/// engine with the 3D pass alone, instanced and with one draw call per renderer; and a bare Raylib loop drawing
/// the same meshes one call each with the same shader. Alternating rounds in one window, so all see the same
/// machine state. The overhead ratio compares like with like: one call per renderer on both sides.
/// </summary>
internal sealed class ShowcaseBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 120;
    private const int Rounds = 10;
    private const int FramesPerRound = 30;

    public string Name => "showcase";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("showcase skipped: no display (run under xvfb-run -a)");
            return;
        }
        var data = Directory.CreateTempSubdirectory("palmstorm-bench").FullName;
        var (options, error) = LaunchOptions.Parse(["--data-dir", data, "--scene", "EngineShowcase"]);
        if (options == null)
        {
            Console.WriteLine($"showcase skipped: {error}");
            return;
        }
        var rt = GameLauncher.CreateRuntime(options, TextWriter.Null);
        if (!rt.Scenes.LoadSceneNow("EngineShowcase"))
        {
            Console.WriteLine("showcase skipped: the scene does not load (./play --check-content)");
            return;
        }
        // The scene source can hand over its texts only when it is a ContentLibrary; with another
        // source the UI pass gets an empty list.
        var texts = rt.Scenes.Source is ContentLibrary library ? library.CollectTexts() : [];
        using var session = new SnapshotSession(Width, Height);
        // The wrapper lets the rounds below turn effects off without removing the layer from the
        // pass.
        var effects = new SwitchableLayer(new EffectsLayer(rt));
        session.Pass.AddWorldLayer(effects);
        var ui = new UiDrawPass(null, texts);
        session.ExtraPasses.Add(ui);
        for (var i = 0; i < Warmup; i++)
            session.Frame(rt);
        using var bare = new BareToonLoop(rt, Width, Height);
        for (var i = 0; i < Warmup / 2; i++)
            bare.Frame();

        var full = new List<double>(Rounds);
        var meshes = new List<double>(Rounds);
        var single = new List<double>(Rounds);
        var bareRounds = new List<double>(Rounds);
        // ToArray takes a copy, since the loop goes on adding to its own counters. Taken after the
        // warm-up, it serves as the baseline subtracted at the end.
        var phaseBefore = rt.Loop.PhaseBytes.ToArray();
        long bytes = 0;
        var fullFrames = 0;
        var instancedCalls = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            full.Add(Time(session, rt, FramesPerRound));
            // Only the full frames are counted here, so this sum is divided by fullFrames, which
            // is 10 × 30 = 300.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Must be read before the switches below, because the later timings change what the
            // pass draws. The value kept is that of the last round.
            instancedCalls = session.Pass.DrawCalls;
            fullFrames += FramesPerRound;

            // Effects and UI go off first, leaving the 3D pass alone for the next two timings,
            // which differ only in instancing.
            effects.On = false;
            session.ExtraPasses.Remove(ui);
            meshes.Add(Time(session, rt, FramesPerRound));
            session.Pass.Instancing = false;
            single.Add(Time(session, rt, FramesPerRound));
            // Everything switched off above is restored here; otherwise the next round's full
            // frame would be timed without instancing, effects or UI.
            session.Pass.Instancing = true;
            effects.On = true;
            session.ExtraPasses.Add(ui);

            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerRound; i++)
                bare.Frame();
            bareRounds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound);
        }
        var fullFrame = Median(full);
        var meshFrame = Median(meshes);
        var singleFrame = Median(single);
        var bareFrame = Median(bareRounds);
        report.Figure("showcase.fps", 1000.0 / fullFrame, "fps");
        report.Figure("showcase.meshes.fps", 1000.0 / meshFrame, "fps");
        report.Figure("showcase.meshes.single.fps", 1000.0 / singleFrame, "fps");
        report.Figure("showcase.bare.fps", 1000.0 / bareFrame, "fps");
        // Ratios divide milliseconds by milliseconds, so above 1 means slower than the bare loop:
        // 6 ms against 4 ms gives 1.5.
        report.Figure("showcase.overhead.ratio", singleFrame / bareFrame, "x");
        report.Figure("showcase.instanced.ratio", meshFrame / bareFrame, "x");
        report.Figure("showcase.full.ratio", fullFrame / bareFrame, "x");
        report.Figure("showcase.bytes_per_frame", (double)bytes / fullFrames, "B");
        report.Figure("showcase.renderers", rt.Rendering.RendererCount, "renderers");
        report.Figure("showcase.bare.draws", bare.DrawCount, "draws");
        report.Figure("showcase.draw_calls", instancedCalls, "calls");
        report.Figure("showcase.particles", rt.Rendering.Effects.LiveParticleCount, "particles");
        // Where any garbage comes from, per frame phase, over every measured engine frame.
        var phases = rt.Loop.PhaseBytes;
        // Each round times the engine three times for the same number of frames, so the phase
        // counters cover 3 × 300 = 900 frames.
        var engineFrames = 3 * fullFrames;
        for (var p = 0; p < (int)FramePhase.Count; p++)
        {
            var perFrame = (double)(phases[p] - phaseBefore[p]) / engineFrames;
            // Phases that allocated nothing are left out of the report.
            if (perFrame > 0)
                report.Figure($"showcase.bytes.{(FramePhase)p}", perFrame, "B");
        }
    }

    /// <summary>
    /// Returns the mean milliseconds per frame over the batch, so one slow frame is spread across
    /// its round and the median over rounds then plays it down.
    /// </summary>
    private static double Time(SnapshotSession session, GameRuntime rt, int frames)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
            session.Frame(rt);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of rounds is lost. Ten values give index 5,
    /// the upper of the middle two; an empty list would throw.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
