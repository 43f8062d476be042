/*
 * Draws an EffectsShowcase through a snapshot session, which needs a display, so the benchmark
 * prints a notice and stops when there is none. The optional screenshot run comes first and has
 * its own runtime and session, so it does not disturb the figures. The load run then draws the
 * five heavy emitters, unmeasured at first and then for 300 timed frames. Both runs build the
 * effects, add a camera and only then open the session.
 */
using System.Diagnostics;
using System.Numerics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Bench.Effects;

/// <summary>
/// Draws the effects through the real 3D pass: frames per second with about 5000 particles, frame cap off.
/// With PALMSTORM_EFFECTS_SHOTS set to a folder it also saves screenshots of the showcase there.
/// </summary>
internal sealed class EffectsDrawBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;

    public string Name => "effects.draw";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("effects.draw skipped: no display (run under xvfb-run -a)");
            return;
        }
        var shots = Environment.GetEnvironmentVariable("PALMSTORM_EFFECTS_SHOTS");
        if (!string.IsNullOrEmpty(shots))
            Showcase(shots);
        Load(report);
    }

    private static void Showcase(string folder)
    {
        Directory.CreateDirectory(folder);
        var show = new EffectsShowcase();
        show.BuildShowcase();
        AddCamera(show, new Vector3(0f, 2.6f, -2.5f), new Vector3(0f, 2.6f, 5f));
        using var session = Session(show);
        var shotFrames = new[] { 90, 150, 240 };
        // The time comes from the frame number and not from a clock, so however slow the drawing
        // is, shots 90, 150 and 240 show the bolt and trail posed at 1.5, 2.5 and 4 seconds.
        for (var frame = 1; frame <= 240; frame++)
        {
            show.Animate(frame / 60f);
            var capture = Array.IndexOf(shotFrames, frame) >= 0;
            var image = session.Frame(show.Runtime, capture);
            if (image != null)
                SnapshotSession.Save(image, Path.Combine(folder, $"effects-{frame}.png"));
        }
    }

    private static void Load(BenchReport report)
    {
        var show = new EffectsShowcase();
        show.BuildLoad();
        AddCamera(show, new Vector3(0f, 2f, -3f), new Vector3(0f, 2f, 8f));
        using var session = Session(show);
        // Load particles live for 2 s, so 150 frames, 2.5 s at 60 a second, let births and deaths
        // balance before the clock starts.
        for (var i = 0; i < 150; i++)
            session.Frame(show.Runtime);
        const int Frames = 300;
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            session.Frame(show.Runtime);
        // Total frames over total time, so this is an average in which one slow frame weighs by
        // its length.
        var fps = Frames / clock.Elapsed.TotalSeconds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        report.Figure("effects.draw.live", show.Runtime.Rendering.Effects.LiveParticleCount, "particles");
        report.Figure("effects.draw.5000particles.fps", fps, "fps");
        report.Figure("effects.draw.bytes_per_frame", bytes, "B");
    }

    private static SnapshotSession Session(EffectsShowcase show)
    {
        // The caller owns the session and disposes it. The effects layer is tied to one showcase's
        // runtime, so a session must not be shared between showcases.
        var session = new SnapshotSession(Width, Height);
        session.Pass.AddWorldLayer(new EffectsLayer(show.Runtime));
        return session;
    }

    private static void AddCamera(EffectsShowcase show, Vector3 position, Vector3 target)
    {
        var go = show.Scene.CreateObject("Camera");
        go.Tag = "MainCamera";
        go.AddComponent<Camera>();
        go.Transform.Position = position;
        // LookAt turns the camera from where it stands, so the position has to be set first.
        go.Transform.LookAt(target);
    }
}
