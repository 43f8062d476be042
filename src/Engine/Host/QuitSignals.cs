using System.Runtime.InteropServices;

namespace Palmstorm.Engine.Host;

/// <summary>
/// Turns Ctrl-C (SIGINT) and SIGTERM (logout, shutdown, <c>kill</c>) into an ordinary quit: the signal's default
/// end of the process is cancelled, the host's loop ends after the frame and its shutdown writes the store, so the
/// process exits with its usual code. A second signal while that quit is still under way is left to its default,
/// so a hung shutdown can still be stopped from outside. A signal the process was started with ignored (a
/// background job without job control) stays ignored, as .NET leaves it.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly GameRuntime runtime;

    private QuitSignals(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Listens until disposed; where the platform has no such signals this does nothing.</summary>
    public static QuitSignals Listen(GameRuntime runtime)
    {
        var signals = new QuitSignals(runtime);
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM])
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // A platform without this signal: closing the window or the game's own quit still saves.
            }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        if (runtime.PendingQuitReason != null)
            return;
        context.Cancel = true;
        runtime.RequestQuit($"{context.Signal} received");
    }
}
