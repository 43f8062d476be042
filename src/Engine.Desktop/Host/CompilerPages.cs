using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// The GL driver's compiler code, given back once the window has opened and again after each scene's first frames:
/// those compile the driver's shader variants for what the scene draws, which brings about 20 MB of it back into
/// the working set. A worker thread does it, so no frame waits for the reading of the mappings.
/// </summary>
internal sealed class CompilerPages
{
    /// <summary>Frames after a scene load before the pages are given back (about 1.5 s at 60 frames a second).</summary>
    public const int FramesAfterLoad = 90;

    private int countdown = -1;
    private Task? running;

    public void SceneLoaded(Scene scene) => countdown = FramesAfterLoad;

    public void FrameEnded(Log log)
    {
        if (countdown < 0 || --countdown > 0)
            return;
        countdown = -1;
        Release(log, "after the scene's first frames");
    }

    /// <summary>Gives the compiler's resident code back on a worker thread (unless that is still at it from before).</summary>
    public void Release(Log log, string when)
    {
        if (running is { IsCompleted: false })
            return;
        running = Task.Run(() =>
        {
            var released = ResidentCode.Release(ResidentCode.CompilerLibrary);
            if (released > 0)
                log.Info($"Gave back {released / 1024} MB of the GL driver's compiler code {when}");
        });
    }
}
