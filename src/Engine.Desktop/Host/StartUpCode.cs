using System.Globalization;
using System.Runtime.InteropServices;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// Gives back the pages of a library that only its start-up touched. Mesa's software renderer links LLVM, whose
/// static initialisers (thousands of option and pass registrations spread over 100 MB of code) leave about 35 MB
/// of it resident once the window has opened; afterwards only shader compilation runs some of it. Dropping the
/// pages of a read-only file mapping only unmaps them: they stay in the page cache, and code that runs again
/// faults its pages back in.
/// </summary>
public static partial class StartUpCode
{
    /// <summary>The GL driver's compiler library (Mesa's llvmpipe, and some GPU drivers, link it).</summary>
    public const string CompilerLibrary = "libLLVM";

    // Linux's madvise advice that drops a range's pages from the process.
    private const int DontNeed = 4;

    /// <summary>
    /// Drops the resident pages of every mapping of a file whose name starts with <paramref name="fileNamePrefix"/>,
    /// when the mapping cannot be written and holds no page of its own (so only what the file holds is dropped).
    /// Returns the kilobytes given back; 0 elsewhere than on Linux or when the mappings cannot be read.
    /// </summary>
    public static long Release(string fileNamePrefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileNamePrefix);
        if (!OperatingSystem.IsLinux())
            return 0;
        try
        {
            return Release(File.ReadLines("/proc/self/smaps"), fileNamePrefix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    private static long Release(IEnumerable<string> smaps, string fileNamePrefix)
    {
        long released = 0;
        Mapping? current = null;
        foreach (var line in smaps)
        {
            if (Mapping.TryParse(line, out var header))
            {
                released += Drop(current);
                current = header.ReadOnly && Path.GetFileName(header.Path).StartsWith(fileNamePrefix, StringComparison.Ordinal) ? header : null;
            }
            else if (current != null)
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    current = current with { ResidentKb = Kilobytes(line) };
                // A private copy (a relocated or patched page) would be lost, not dropped.
                else if ((line.StartsWith("Anonymous:", StringComparison.Ordinal) || line.StartsWith("Swap:", StringComparison.Ordinal)) && Kilobytes(line) != 0)
                    current = null;
            }
        }
        return released + Drop(current);
    }

    private static long Drop(Mapping? m)
    {
        if (m == null || m.ResidentKb <= 0)
            return 0;
        return madvise((nint)m.Start, (nuint)(m.End - m.Start), DontNeed) == 0 ? m.ResidentKb : 0;
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
    }

    [LibraryImport("libc.so.6")]
    private static partial int madvise(nint address, nuint length, int advice);

    private sealed record Mapping(ulong Start, ulong End, bool ReadOnly, string Path, long ResidentKb)
    {
        // "7f34b3200000-7f34b997c000 r-xp 00000000 fe:00 331793    /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"
        public static bool TryParse(string line, out Mapping mapping)
        {
            mapping = null!;
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash || line.Length < space + 5)
                return false;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end)
                || end <= start)
                return false;
            var perms = line.AsSpan(space + 1, 4);
            var slash = line.IndexOf('/', space);
            mapping = new Mapping(start, end, perms[0] == 'r' && perms[1] != 'w', slash > 0 ? line[slash..] : "", 0);
            return true;
        }
    }
}
