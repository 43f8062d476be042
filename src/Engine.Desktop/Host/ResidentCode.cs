using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Text;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// Gives back the resident pages of a library's code. Mesa's software renderer links LLVM, whose static
/// initialisers (thousands of option and pass registrations spread over 100 MB of code) leave about 35 MB of it
/// resident once the window has opened, and each burst of shader compilation brings about 20 MB back that then
/// sits unused until the next one. Dropping the pages of a read-only file mapping only unmaps them: they stay in
/// the page cache, and code that runs again faults its pages back in.
/// </summary>
public static partial class ResidentCode
{
    /// <summary>The GL driver's compiler library (Mesa's llvmpipe, and some GPU drivers, link it).</summary>
    public const string CompilerLibrary = "libLLVM";

    // Linux's madvise advice that drops a range's pages from the process.
    private const int DontNeed = 4;
    private const int ChunkSize = 16 * 1024;

    /// <summary>
    /// Drops the resident pages of every mapping of a file whose name starts with <paramref name="fileNamePrefix"/>,
    /// when the mapping cannot be written and holds no page of its own (so only what the file holds is dropped).
    /// Returns the kilobytes given back; 0 elsewhere than on Linux or when the mappings cannot be read. Any thread;
    /// reading the process's mappings takes about 10 ms, and allocates only its read buffer.
    /// </summary>
    public static long Release(string fileNamePrefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileNamePrefix);
        if (!OperatingSystem.IsLinux())
            return 0;
        try
        {
            using var smaps = new FileStream("/proc/self/smaps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            return Release(smaps, Encoding.UTF8.GetBytes(fileNamePrefix));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    private static long Release(Stream smaps, byte[] prefix)
    {
        var buffer = new byte[ChunkSize];
        var kept = 0;
        var scan = new Scan(prefix);
        while (true)
        {
            var read = smaps.Read(buffer, kept, buffer.Length - kept);
            if (read <= 0)
                break;
            var filled = kept + read;
            var start = 0;
            int newline;
            while ((newline = Array.IndexOf(buffer, (byte)'\n', start, filled - start)) >= 0)
            {
                scan.Line(buffer.AsSpan(start, newline - start));
                start = newline + 1;
            }
            kept = filled - start;
            // A line longer than the buffer is no line this reads; it is skipped.
            if (kept == buffer.Length)
                kept = 0;
            Buffer.BlockCopy(buffer, start, buffer, 0, kept);
        }
        scan.Line(buffer.AsSpan(0, kept));
        return scan.Finish();
    }

    // One pass over the mappings: a header line opens a mapping, its field lines follow.
    private struct Scan(byte[] prefix)
    {
        private ulong start, end;
        private long resident;
        private bool candidate;
        private long released;

        public void Line(ReadOnlySpan<byte> line)
        {
            if (TryHeader(line, out var s, out var e, out var readOnly, out var path))
            {
                Drop();
                candidate = readOnly && FileName(path).StartsWith(prefix);
                (start, end, resident) = (s, e, 0);
                return;
            }
            if (!candidate)
                return;
            if (line.StartsWith("Rss:"u8))
                resident = Kilobytes(line);
            // A private copy (a relocated or patched page) would be lost, not dropped.
            else if ((line.StartsWith("Anonymous:"u8) || line.StartsWith("Swap:"u8)) && Kilobytes(line) != 0)
                candidate = false;
        }

        public long Finish()
        {
            Drop();
            return released;
        }

        private void Drop()
        {
            if (candidate && resident > 0 && madvise((nint)start, (nuint)(end - start), DontNeed) == 0)
                released += resident;
            candidate = false;
        }
    }

    // "7f34b3200000-7f34b997c000 r-xp 00000000 fe:00 331793    /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"
    private static bool TryHeader(ReadOnlySpan<byte> line, out ulong start, out ulong end, out bool readOnly, out ReadOnlySpan<byte> path)
    {
        (start, end, readOnly) = (0, 0, false);
        path = default;
        var dash = line.IndexOf((byte)'-');
        var space = line.IndexOf((byte)' ');
        if (dash <= 0 || space <= dash || line.Length < space + 5)
            return false;
        if (!Utf8Parser.TryParse(line[..dash], out start, out var used, 'x') || used != dash
            || !Utf8Parser.TryParse(line[(dash + 1)..space], out end, out used, 'x') || used != space - dash - 1 || end <= start)
            return false;
        var perms = line.Slice(space + 1, 4);
        readOnly = perms[0] == (byte)'r' && perms[1] != (byte)'w';
        var slash = line[space..].IndexOf((byte)'/');
        path = slash >= 0 ? line[(space + slash)..] : default;
        return true;
    }

    private static ReadOnlySpan<byte> FileName(ReadOnlySpan<byte> path) => path[(path.LastIndexOf((byte)'/') + 1)..];

    private static long Kilobytes(ReadOnlySpan<byte> line)
    {
        var colon = line.IndexOf((byte)':');
        var rest = line[(colon + 1)..].TrimStart((byte)' ');
        return Utf8Parser.TryParse(rest, out long kb, out _) ? kb : -1;
    }

    [LibraryImport("libc.so.6")]
    private static partial int madvise(nint address, nuint length, int advice);
}
