using System.Diagnostics;
using System.Numerics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Rendering;
using Raylib_cs;

namespace Palmstorm.Bench.Effects;

/// <summary>
/// Draws the effects in a window of its own (no 3D pass needed): frames per second with about 5000 particles,
/// frame cap off. With PALMSTORM_EFFECTS_SHOTS set to a folder it also saves screenshots of the showcase there.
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "effects");
        Raylib.SetTargetFPS(0);
        try
        {
            var shots = Environment.GetEnvironmentVariable("PALMSTORM_EFFECTS_SHOTS");
            if (!string.IsNullOrEmpty(shots))
                Showcase(shots);
            Load(report);
        }
        finally
        {
            GpuTextures.Clear();
            Raylib.CloseWindow();
        }
    }

    private static void Showcase(string folder)
    {
        Directory.CreateDirectory(folder);
        var show = new EffectsShowcase();
        show.BuildShowcase();
        var camera = CameraAt(show, new Vector3(0f, 2.6f, -2.5f), new Vector3(0f, 2.6f, 5f));
        var layer = new EffectsLayer(show.Runtime);
        layer.Initialize();
        var shotFrames = new[] { 90, 150, 240 };
        for (var frame = 1; frame <= 240; frame++)
        {
            show.Animate(frame / 60f);
            show.Runtime.Loop.RunFrame(1f / 60f);
            DrawFrame(camera, layer, grid: true);
            if (Array.IndexOf(shotFrames, frame) >= 0)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(folder, $"effects-{frame}.png"));
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        layer.Shutdown();
    }

    private static void Load(BenchReport report)
    {
        var show = new EffectsShowcase();
        show.BuildLoad();
        var camera = CameraAt(show, new Vector3(0f, 2f, -3f), new Vector3(0f, 2f, 8f));
        var layer = new EffectsLayer(show.Runtime);
        layer.Initialize();
        for (var i = 0; i < 150; i++)
        {
            show.Runtime.Loop.RunFrame(1f / 60f);
            DrawFrame(camera, layer, grid: false);
            Raylib.EndDrawing();
        }
        const int Frames = 300;
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            show.Runtime.Loop.RunFrame(1f / 60f);
            DrawFrame(camera, layer, grid: false);
            Raylib.EndDrawing();
        }
        var fps = Frames / clock.Elapsed.TotalSeconds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        layer.Shutdown();
        report.Figure("effects.draw.live", show.Runtime.Rendering.Effects.LiveParticleCount, "particles");
        report.Figure("effects.draw.5000particles.fps", fps, "fps");
        report.Figure("effects.draw.bytes_per_frame", bytes, "B");
    }

    private static (WorldView View, Camera3D Gl) CameraAt(EffectsShowcase show, Vector3 position, Vector3 target)
    {
        var go = show.Scene.CreateObject("Camera");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        var t = go.Transform;
        var forward = t.Forward;
        var up = t.Up;
        var right = t.Right;
        var view = Matrix4x4.CreateLookAt(position, target, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathF.PI / 180f, Width / (float)Height, cam.NearClip, cam.FarClip);
        var worldView = new WorldView(cam, position, forward, up, right, view, projection, Width, Height);
        var gl = new Camera3D(GlSpace.ToGl(position), GlSpace.ToGl(target), Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        return (worldView, gl);
    }

    private static void DrawFrame((WorldView View, Camera3D Gl) camera, EffectsLayer layer, bool grid)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 52, 255));
        Raylib.BeginMode3D(camera.Gl);
        if (grid)
        {
            Raylib.DrawPlane(GlSpace.ToGl(new Vector3(0f, 0f, 5f)), new Vector2(14f, 14f), new Raylib_cs.Color(52, 58, 84, 255));
            Raylib.DrawGrid(14, 1f);
        }
        layer.Draw(camera.View);
        Raylib.EndMode3D();
    }
}
