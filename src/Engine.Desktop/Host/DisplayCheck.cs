using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// Raylib crashes natively when its window library cannot open a display, so ask first: a set DISPLAY is not
/// enough, the X server must answer. Raylib's window library here speaks only X11, so a Wayland session needs
/// XWayland's DISPLAY; a Wayland socket alone is checked only to say which of the two is missing.
/// </summary>
public static partial class DisplayCheck
{
    public const string HowToRun = "No display found. " + Hint;

    private const string Hint = "Run the game under a virtual display: xvfb-run ./play (or ./play --headless).";
    private const string X11 = "libX11.so.6";
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    public static bool HasDisplay() => Probe().IsReachable;

    /// <summary>Asks the display named by the environment (Linux only; elsewhere a window always opens).</summary>
    public static DisplayProbe Probe() => OperatingSystem.IsLinux()
        ? Probe(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))
        : DisplayProbe.Reachable(0, 0);

    /// <summary>Asks the X display <paramref name="display"/>; without one, says whether a Wayland display was there.</summary>
    public static DisplayProbe Probe(string? display, string? wayland, string? runtimeDir)
    {
        if (!string.IsNullOrEmpty(display))
            return ProbeX11(display);
        if (string.IsNullOrEmpty(wayland))
            return DisplayProbe.Unreachable(HowToRun);
        return DisplayProbe.Unreachable(WaylandProblem(wayland, runtimeDir)
            ?? $"The Wayland display '{wayland}' answers, but the game's window needs an X display (XWayland) and DISPLAY is not set. {Hint}");
    }

    // XOpenDisplay on a remote name can wait for a network time-out; a thread bounds the wait.
    private static DisplayProbe ProbeX11(string display)
    {
        var result = DisplayProbe.Unreachable(string.Empty);
        var thread = new Thread(() => result = OpenX11(display)) { IsBackground = true, Name = "display check" };
        thread.Start();
        if (!thread.Join(AnswerTime))
            return DisplayProbe.Unreachable($"The display '{display}' (DISPLAY) did not answer within {AnswerTime.TotalSeconds:0} s. {Hint}");
        return result;
    }

    private static DisplayProbe OpenX11(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
                return DisplayProbe.Unreachable($"The display '{display}' (DISPLAY) cannot be reached. {Hint}");
            var screen = XDefaultScreen(handle);
            var probe = DisplayProbe.Reachable(XDisplayWidth(handle, screen), XDisplayHeight(handle, screen));
            _ = XCloseDisplay(handle);
            return probe;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return DisplayProbe.Unreachable($"The X client library ({X11}) is missing; install it with: sudo apt-get install -y libx11-6. {Hint}");
        }
    }

    private static string? WaylandProblem(string wayland, string? runtimeDir)
    {
        var path = wayland.StartsWith('/') ? wayland : string.IsNullOrEmpty(runtimeDir) ? null : Path.Combine(runtimeDir, wayland);
        if (path == null)
            return $"WAYLAND_DISPLAY is '{wayland}' but XDG_RUNTIME_DIR is not set, and DISPLAY is not set either. {Hint}";
        if (!File.Exists(path))
            return $"There is no Wayland display '{wayland}' (no socket at {path}), and DISPLAY is not set. {Hint}";
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return null;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return $"The Wayland display '{wayland}' does not answer at {path} ({e.Message}), and DISPLAY is not set. {Hint}";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
