using System.Diagnostics;
using Palmstorm.Engine.Desktop.Audio;
using Palmstorm.Engine.Desktop.Input;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// Runs a runtime in a Raylib window: reads the real clock, samples the devices, runs the shared frame loop
/// and draws the passes. F3 shows phase timings, F11 toggles fullscreen, F12 saves a screenshot; losing focus writes the store; Escape is left to the game as the back key.
/// </summary>
public sealed class WindowHost(GameRuntime runtime, WindowOptions options)
{
    private readonly List<IDrawPass> passes = [];
    private readonly CompilerPages compilerPages = new();
    private Action<GameRuntime>? drawAll;

    public GameRuntime Runtime { get; } = runtime;

    public WindowOptions Options { get; } = options;

    /// <summary>Frames per second over the run (real frames, not counting the first).</summary>
    public double MeasuredFps { get; private set; }

    public void AddPass(IDrawPass pass) => passes.Add(pass);

    /// <summary>True once <see cref="Open"/> has opened the window.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the window and initialises the passes (shaders, the font atlas). Touches the runtime's log alone, so
    /// another thread may still be building the runtime's scenes meanwhile. False (the reason printed) when the
    /// display cannot be reached.
    /// </summary>
    public bool Open()
    {
        if (IsOpen)
            return true;
        var display = DisplayCheck.Probe();
        if (!display.IsReachable)
        {
            Console.Error.WriteLine(display.Message);
            return false;
        }
        // A window larger than the screen ends the process in an X error, so it never opens that large.
        var (width, height) = FitTo(Options.Width, Options.Height, display.ScreenWidth, display.ScreenHeight, "screen");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var software = false;
        using (var renderer = RendererProbe.Ask())
        {
            software = renderer.IsSoftware;
            Raylib.SetConfigFlags(software ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, Options.Title);
        }
        // The driver has started: what its compiler's start-up touched would otherwise stay in the working set.
        compilerPages.Release(Runtime.Log, "that only its start-up ran");
        if (software)
        {
            foreach (var p in passes)
            {
                if (p is SceneDrawPass scene)
                {
                    scene.SmoothEdges = true;
                    scene.SceneScale = SceneDrawPass.SoftwareSceneScale;
                }
            }
            Runtime.Log.Info($"The GL driver draws in software: edges are smoothed after drawing instead of by 4x multisampling, the scene at {SceneDrawPass.SoftwareSceneScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} of the window's size");
        }
        // The screen can span several monitors; the window should fit the one it opened on.
        var monitor = Raylib.GetCurrentMonitor();
        var (onMonitorWidth, onMonitorHeight) = FitTo(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), "monitor");
        if (onMonitorWidth != width || onMonitorHeight != height)
            Raylib.SetWindowSize(onMonitorWidth, onMonitorHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        passes.Add(new PhaseTimingsOverlay());
        foreach (var p in passes)
            p.Initialize(Runtime);
        drawAll = DrawPasses;
        IsOpen = true;
        return true;
    }

    /// <summary>Closes a window that <see cref="Open"/> opened, when the run will not start after all.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        foreach (var p in passes)
            p.Shutdown();
        Raylib.CloseWindow();
        IsOpen = false;
    }

    /// <summary>Opens the window (unless <see cref="Open"/> did) and runs until it closes, the game quits or MaxFrames is reached. Returns the exit code.</summary>
    public int Run()
    {
        if (!Open())
            return 2;
        Runtime.Audio.Device = new RaylibAudioDevice(Runtime.Log);
        var target = Runtime.Time.TargetFrameRate;
        Raylib.SetTargetFPS(Options.Uncapped || target <= 0 ? 0 : target);
        IInputSource input = new RaylibInputSource();
        Runtime.InputSource = Options.WrapInput?.Invoke(input) ?? input;

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var measureStart = 0.0;
        var exit = 0;
        var wasFocused = true;
        Runtime.Scenes.SceneLoaded += compilerPages.SceneLoaded;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = Options.FrameLength?.Invoke() ?? (frames == 0 ? 1f / 60f : (float)(now - last));
            last = now;
            if (frames == 1)
                measureStart = now;
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                Raylib.ToggleFullscreen();
            var focused = Raylib.IsWindowFocused();
            if (wasFocused && !focused)
                Runtime.Preferences.Flush();
            wasFocused = focused;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Runtime.Loop.RunFrame(dt, drawAll);
            frames++;
            compilerPages.FrameEnded(Runtime.Log);
            var last_frame = Options.MaxFrames > 0 && frames >= Options.MaxFrames;
            if (last_frame && Options.ScreenshotPath != null)
                exit = SaveScreenshot(Options.ScreenshotPath) ? 0 : 1;
            else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                SaveScreenshot(Path.Combine(Options.ScreenshotFolder, $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png"));
            Raylib.EndDrawing();
            if (frames == 1)
                Runtime.Log.Info(ProcessFigures.FirstFrameLine(Runtime.Scenes.ActiveScene?.Name));
            if (last_frame)
                break;
        }
        if (frames > 1)
            MeasuredFps = (frames - 1) / Math.Max(1e-6, clock.Elapsed.TotalSeconds - measureStart);
        Runtime.Scenes.SceneLoaded -= compilerPages.SceneLoaded;
        Runtime.Shutdown();
        Close();
        return exit;
    }

    private (int Width, int Height) FitTo(int width, int height, int screenWidth, int screenHeight, string what)
    {
        var fit = WindowSize.Fit(width, height, screenWidth, screenHeight);
        if (fit != (width, height))
        {
            var reason = fit.Width > width || fit.Height > height ? "is too small to show anything"
                : screenWidth > 0 && screenHeight > 0 ? $"does not fit the {screenWidth}x{screenHeight} {what}"
                : $"is larger than a window can be ({WindowSize.MaxSide}x{WindowSize.MaxSide})";
            // The person asked for that size, so they hear why they did not get it.
            Runtime.Log.Alert($"Window size {width}x{height} {reason}; opening it at {fit.Width}x{fit.Height}");
        }
        return fit;
    }

    private void DrawPasses(GameRuntime rt)
    {
        for (var i = 0; i < passes.Count; i++)
            passes[i].Draw(rt);
    }

    private bool SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Raylib batches 2D drawing until EndDrawing; without a flush the last pass would be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
            Runtime.Log.Info($"Screenshot saved to {path}");
        else
            Runtime.Log.Alert($"Screenshot could not be written to {path}", Palmstorm.Engine.Diagnostics.LogType.Error);
        return ok;
    }
}
