/*
 * Measures how fast the widget scene is drawn in a real window, and what it allocates. Run opens
 * the window, draws scripted frames for four seconds while ignoring the first 60, then draws one
 * more frame to save as a picture. The pass is initialised after the window opens and shut down
 * before it closes, because its drawing needs the window's graphics context.
 */
using System.Diagnostics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.UI;
using Raylib_cs;

namespace Palmstorm.Bench.UI;

/// <summary>The same 200 widgets drawn in a 540×960 window with no frame cap (needs a display).</summary>
internal sealed class UiDrawBenchmark : IBenchmark
{
    public string Name => "ui.draw";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("ui.draw skipped: no display (run under xvfb-run -a)");
            return;
        }
        var (runtime, input, _) = UiBenchScene.Build();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "ui bench");
        Raylib.SetTargetFPS(0);
        var pass = new UiDrawPass();
        pass.Initialize(runtime);
        // The delegate is created once here; passing the method directly inside the loop would
        // allocate a new one each frame and show up in the byte count.
        Action<Palmstorm.Engine.Host.GameRuntime> draw = pass.Draw;
        var frames = 0;
        var measured = 0;
        var clock = Stopwatch.StartNew();
        var start = 0.0;
        long bytesBefore = 0;
        while (clock.Elapsed.TotalSeconds < 4.0)
        {
            UiBenchScene.Script(input, frames);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 44, 60, 255));
            // The time step is fixed, so the scene advances equally per frame however fast the
            // window draws.
            runtime.Loop.RunFrame(1f / 60f, draw);
            Raylib.EndDrawing();
            frames++;
            // Time and bytes are noted once frame 60 is done, so counting starts at frame 61.
            if (frames == 60)
            {
                start = clock.Elapsed.TotalSeconds;
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frames > 60)
            {
                measured++;
            }
        }
        var seconds = clock.Elapsed.TotalSeconds - start;
        // Max keeps the divisor above zero when no frame was measured.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)Math.Max(1, measured);
        var shot = Path.Combine(Path.GetTempPath(), "palmstorm-ui-bench.png");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 44, 60, 255));
        pass.Draw(runtime);
        // The screen is read before EndDrawing, which swaps the buffers and would leave the
        // contents to read undefined.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, shot);
        Raylib.UnloadImage(image);
        pass.Shutdown();
        Raylib.CloseWindow();
        report.Figure("ui.draw.200widgets.fps", measured / seconds, "fps");
        report.Figure("ui.draw.200widgets.bytes_per_frame", bytes, "B");
    }
}
