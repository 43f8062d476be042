using System.Runtime.InteropServices;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// Asks the GL driver, before any window exists, whether it draws on a GPU or on the processor (Mesa's llvmpipe,
/// as under Xvfb). Multisampling is nearly free on a GPU but took four fifths of a frame under llvmpipe, so the
/// window chooses its edge smoothing by this answer. Mesa answers through GLX_MESA_query_renderer without a
/// context; a driver that cannot tell counts as a GPU. Keep the probe until the window has opened: a display
/// whose last client leaves resets itself, and a window opened during that reset fails.
/// </summary>
public sealed unsafe partial class RendererProbe : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const int RendererAccelerated = 0x8186;

    private IntPtr display;

    private RendererProbe(IntPtr display, bool isSoftware)
    {
        this.display = display;
        IsSoftware = isSoftware;
    }

    /// <summary>True when the X display's GL driver is known to render in software.</summary>
    public bool IsSoftware { get; }

    public static RendererProbe Ask()
    {
        if (!OperatingSystem.IsLinux())
            return new RendererProbe(IntPtr.Zero, false);
        var display = IntPtr.Zero;
        try
        {
            var query = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)GetProcAddress("glXQueryRendererIntegerMESA"u8);
            display = XOpenDisplay(null);
            if (query == null || display == IntPtr.Zero)
                return new RendererProbe(display, false);
            var screen = XDefaultScreen(display);
            // GLX sets itself up for a display on its first call; the renderer query alone finds nothing yet.
            if (glXQueryExtensionsString(display, screen) == IntPtr.Zero)
                return new RendererProbe(display, false);
            uint accelerated = 1;
            var answered = query(display, screen, 0, RendererAccelerated, &accelerated) != 0;
            return new RendererProbe(display, answered && accelerated == 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new RendererProbe(display, false);
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
            _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private static IntPtr GetProcAddress(ReadOnlySpan<byte> name)
    {
        Span<byte> terminated = stackalloc byte[name.Length + 1];
        name.CopyTo(terminated);
        fixed (byte* p = terminated)
            return glXGetProcAddressARB(p);
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
