/*
 * Times whole frames and reports speed, allocation and draw calls. The first part alternates the
 * engine's SnapshotSession with BareToonLoop on the same street; the second alternates instanced
 * and single drawing of a crowd through the same session. Each side runs 12 rounds of 60 frames, a
 * round yields one average frame time, and Median picks the figure from those averages. The
 * session must be open before the bare loop is built and must outlive it.
 */
using System.Diagnostics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;

namespace Palmstorm.Bench.Rendering;

/// <summary>
/// The showcase street at 540×960 with no frame cap, drawn by the engine (frame loop + scene pass) and by a bare
/// Raylib loop with the same meshes and shader, alternated in one window so both see the same machine state.
/// </summary>
internal sealed class RenderBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 200;
    private const int Frames = 60;
    private const int Rounds = 12;

    public string Name => "render.scene";

    public void Run(BenchReport report)
    {
        // Returns before anything is reported, so a machine without a display yields no render
        // figures rather than zeros.
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("render.scene skipped: no display (run under xvfb-run -a)");
            return;
        }
        var rt = ShowcaseScene.Build();
        using var session = new SnapshotSession(Width, Height);
        for (var i = 0; i < Warmup; i++)
            session.Frame(rt);
        // Built after the session because loading shaders needs its window. Using declarations are
        // disposed in reverse order, so this goes first, while the window still exists.
        using var bare = new BareToonLoop(rt, Width, Height);
        for (var i = 0; i < Warmup; i++)
            bare.Frame();

        // Short alternating rounds and medians: other work on the machine comes and goes during a run.
        var engineRounds = new List<double>(Rounds);
        var bareRounds = new List<double>(Rounds);
        long bytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // Brackets only the engine's half of the round, so the bare loop's allocations are
            // left out. The list was created with room for all rounds, so the Add before the
            // second reading does not grow it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++)
                session.Frame(rt);
            engineRounds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;

            start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++)
                bare.Frame();
            bareRounds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames);
        }
        // Frame times are in milliseconds, so 4 ms reads as 250 fps. A ratio above 1 means the
        // engine takes longer than the bare loop.
        var engineFrame = Median(engineRounds);
        var bareFrame = Median(bareRounds);
        report.Figure("render.scene.fps", 1000.0 / engineFrame, "fps");
        report.Figure("render.bare.fps", 1000.0 / bareFrame, "fps");
        report.Figure("render.overhead.ratio", engineFrame / bareFrame, "x");
        report.Figure("render.bytes_per_frame", (double)bytes / (Rounds * Frames), "B");
        report.Figure("render.scene.draw_calls", session.Pass.DrawCalls, "calls");
        report.Figure("render.scene.renderers", rt.Rendering.RendererCount, "renderers");

        // A crowd of 60 figures (660 parts) in the same window, instanced and one call per part, alternated.
        var crowd = ShowcaseScene.Build(60);
        // The crowd is a new runtime, so it is warmed up separately before being timed.
        for (var i = 0; i < Warmup; i++)
            session.Frame(crowd);
        var instancedRounds = new List<double>(Rounds);
        var singleRounds = new List<double>(Rounds);
        var instancedCalls = 0;
        for (var round = 0; round < Rounds; round++)
        {
            session.Pass.Instancing = true;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++)
                session.Frame(crowd);
            instancedRounds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames);
            // Read before instancing is switched off, because the single frames that follow go
            // through the same pass. The single count can wait until the end, as the last round
            // finishes with single drawing.
            instancedCalls = session.Pass.DrawCalls;
            session.Pass.Instancing = false;
            start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++)
                session.Frame(crowd);
            singleRounds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames);
        }
        report.Figure("render.crowd.fps", 1000.0 / Median(instancedRounds), "fps");
        report.Figure("render.crowd.draw_calls", instancedCalls, "calls");
        report.Figure("render.crowd.single.fps", 1000.0 / Median(singleRounds), "fps");
        report.Figure("render.crowd.single.draw_calls", session.Pass.DrawCalls, "calls");
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place. With 12 values index 6 is taken, the upper of the two
        // middle ones, not their mean. An empty list would throw.
        values.Sort();
        return values[values.Count / 2];
    }
}
