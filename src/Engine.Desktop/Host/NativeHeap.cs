using System.Runtime.InteropServices;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// The C heap's shape for the game's process. glibc gives every thread that allocates its own arena, and each
/// keeps what it once held: the software renderer's rasteriser threads, the font built on a worker and the
/// runtime's own threads left several arenas mostly empty but resident. Few arenas let freed memory be reused
/// by any thread instead.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>The most arenas glibc may make; the threads share them, and they seldom allocate at the same time.</summary>
    public const int ArenaLimit = 2;

    // glibc's mallopt parameter for the arena limit.
    private const int ArenaMax = -8;

    /// <summary>
    /// Limits the arenas (glibc on Linux; elsewhere nothing). Threads that already have an arena keep it, so it is
    /// called first thing. False when the C library has no such setting.
    /// </summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return mallopt(ArenaMax, ArenaLimit) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
