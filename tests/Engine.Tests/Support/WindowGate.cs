using System.Collections.Concurrent;
using Raylib_cs;

namespace Palmstorm.Engine.Tests.Support;

/// <summary>
/// Every test that draws goes through here. Raylib has one window a process and OpenGL's context lives on the
/// thread that made it, so one thread owns the window and runs the jobs one at a time, reopening the window
/// only when a job asks for another size.
/// </summary>
internal static class WindowGate
{
    private static readonly BlockingCollection<Action> Jobs = [];
    private static int width;
    private static int height;

    static WindowGate()
    {
        var thread = new Thread(() =>
        {
            foreach (var job in Jobs.GetConsumingEnumerable())
                job();
        })
        { IsBackground = true, Name = "window tests" };
        thread.Start();
    }

    public static T Run<T>(int w, int h, Func<T> job) => Run(() =>
    {
        Open(w, h);
        return job();
    });

    /// <summary>Runs Raylib work that needs no window (the audio device) on the same thread, so it never
    /// overlaps a window job: Raylib is not safe to call from two threads at once.</summary>
    public static T Run<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Jobs.Add(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public static void Run(int w, int h, Action job) => Run(w, h, () =>
    {
        job();
        return true;
    });

    private static void Open(int w, int h)
    {
        if (Raylib.IsWindowReady() && w == width && h == height)
            return;
        if (Raylib.IsWindowReady())
        {
            // Closing and reopening the window in one process has crashed under Xvfb; resizing has not.
            Raylib.SetWindowSize(w, h);
            for (var i = 0; i < 10 && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h || Raylib.GetRenderWidth() != w); i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
                throw new InvalidOperationException($"the test window could not be resized to {w}x{h}");
            width = w;
            height = h;
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Palmstorm tests");
        Raylib.SetTargetFPS(0);
        width = w;
        height = h;
    }
}
