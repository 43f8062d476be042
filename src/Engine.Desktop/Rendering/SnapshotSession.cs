using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Host;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>
/// A small window for looking at scenes built in code (tests, the benchmark, tools): runs frames of a runtime
/// through the frame loop with a <see cref="SceneDrawPass"/> and reads the last one back. All calls must come
/// from the thread that created the session (OpenGL's context lives there). Needs a display; see <see cref="DisplayCheck"/>.
/// </summary>
public sealed class SnapshotSession : IDisposable
{
    private readonly Action<GameRuntime> draw;
    private GameRuntime? current;
    private bool open;
    private bool ownsWindow;

    /// <param name="antialias">4× multisampling like the game window (slower under a software renderer).</param>
    public SnapshotSession(int width, int height, bool uncapped = true, bool antialias = false)
    {
        if (!DisplayCheck.HasDisplay())
            throw new InvalidOperationException(DisplayCheck.HowToRun);
        Width = width;
        Height = height;
        open = true;
        draw = DrawFrame;
        // A window that is already open (a test harness's) is borrowed, not made or closed here.
        if (Raylib.IsWindowReady() && Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height)
            return;
        ownsWindow = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(antialias ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "Palmstorm snapshot");
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
    }

    public int Width { get; }

    public int Height { get; }

    public SceneDrawPass Pass { get; } = new();

    /// <summary>Extra passes drawn after the scene (UI, overlays).</summary>
    public List<IDrawPass> ExtraPasses { get; } = [];

    /// <summary>Runs one frame of the runtime and presents it; with capture, returns the frame's pixels.</summary>
    public CapturedFrame? Frame(GameRuntime runtime, bool capture = false, float deltaTime = 1f / 60f)
    {
        if (current != runtime)
        {
            runtime.Input.ScreenWidth = Width;
            runtime.Input.ScreenHeight = Height;
            // Passes are set up once per window; they take the runtime to draw at each Draw call.
            if (current == null)
            {
                Pass.Initialize(runtime);
                foreach (var p in ExtraPasses)
                    p.Initialize(runtime);
            }
            current = runtime;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        runtime.Loop.RunFrame(deltaTime, draw);
        CapturedFrame? frame = null;
        if (capture)
            frame = ReadScreen();
        Raylib.EndDrawing();
        return frame;
    }

    /// <summary>Runs frames and returns the last one; with a path, also writes it as a PNG.</summary>
    public CapturedFrame Render(GameRuntime runtime, int frames = 2, string? pngPath = null)
    {
        for (var i = 0; i < frames - 1; i++)
            Frame(runtime);
        var frame = Frame(runtime, capture: true)!;
        if (pngPath != null)
            Save(frame, pngPath);
        return frame;
    }

    public static unsafe void Save(CapturedFrame frame, string path)
    {
        fixed (byte* p = frame.Rgba)
        {
            var image = new Image { Data = p, Width = frame.Width, Height = frame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        foreach (var p in ExtraPasses)
            p.Shutdown();
        Pass.Shutdown();
        GpuTextures.Clear();
        if (ownsWindow)
            Raylib.CloseWindow();
    }

    private void DrawFrame(GameRuntime rt)
    {
        Pass.Draw(rt);
        foreach (var p in ExtraPasses)
            p.Draw(rt);
    }

    private static unsafe CapturedFrame ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new CapturedFrame(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
