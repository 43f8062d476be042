using System.Diagnostics;
using Palmstorm.Engine.Desktop.Audio;
using Palmstorm.Engine.Desktop.Input;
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
    private Action<GameRuntime>? drawAll;

    public GameRuntime Runtime { get; } = runtime;

    public WindowOptions Options { get; } = options;

    /// <summary>Frames per second over the run (real frames, not counting the first).</summary>
    public double MeasuredFps { get; private set; }

    public void AddPass(IDrawPass pass) => passes.Add(pass);

    /// <summary>Opens the window and runs until it closes, the game quits or MaxFrames is reached. Returns the exit code.</summary>
    public int Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.HowToRun);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Runtime.Audio.Device = new RaylibAudioDevice(Runtime.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        var target = Runtime.Time.TargetFrameRate;
        Raylib.SetTargetFPS(Options.Uncapped || target <= 0 ? 0 : target);
        IInputSource input = new RaylibInputSource();
        Runtime.InputSource = Options.WrapInput?.Invoke(input) ?? input;
        passes.Add(new PhaseTimingsOverlay());
        foreach (var p in passes)
            p.Initialize(Runtime);
        drawAll = DrawPasses;

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var measureStart = 0.0;
        var exit = 0;
        var wasFocused = true;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = frames == 0 ? 1f / 60f : (float)(now - last);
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
            var last_frame = Options.MaxFrames > 0 && frames >= Options.MaxFrames;
            if (last_frame && Options.ScreenshotPath != null)
                exit = SaveScreenshot(Options.ScreenshotPath) ? 0 : 1;
            else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                SaveScreenshot(Path.Combine(Options.ScreenshotFolder, $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png"));
            Raylib.EndDrawing();
            if (last_frame)
                break;
        }
        if (frames > 1)
            MeasuredFps = (frames - 1) / Math.Max(1e-6, clock.Elapsed.TotalSeconds - measureStart);
        Runtime.Shutdown();
        foreach (var p in passes)
            p.Shutdown();
        Raylib.CloseWindow();
        return exit;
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
