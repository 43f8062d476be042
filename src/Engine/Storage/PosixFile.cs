using System.Runtime.InteropServices;
using System.Text;

namespace Palmstorm.Engine.Storage;

/// <summary>
/// Writes a whole file through the C library on Linux: a managed file handle is an object made for every save, and
/// the store saves in the frame that earned what it keeps. Elsewhere <see cref="IsAvailable"/> is false and the
/// store writes through .NET's own files.
/// </summary>
internal static partial class PosixFile
{
    // Linux's values (asm-generic): the same on x64 and arm64.
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int CloseOnExec = 0x80000;
    private const int Interrupted = 4;
    // rw-r--r-- before the umask, as .NET creates files.
    private const int Mode = 0x1B6;

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux();

    /// <summary>The path as the C library takes it: UTF-8 with a closing zero, made once per path.</summary>
    public static byte[] PathBytes(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Creates or empties the file, writes <paramref name="content"/> and, when asked, flushes it to disk.
    /// Throws an <see cref="IOException"/> naming the path and the system's reason.</summary>
    public static void WriteAll(byte[] path, string pathText, ReadOnlySpan<byte> content, bool flush)
    {
        int fd;
        do
            fd = Open(ref path[0], WriteOnly | Create | Truncate | CloseOnExec, Mode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (fd < 0)
            throw Failure(pathText, "open");
        try
        {
            var written = 0;
            while (written < content.Length)
            {
                var n = PositionedWrite(fd, ref MemoryMarshal.GetReference(content[written..]), content.Length - written, written);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted)
                        continue;
                    throw Failure(pathText, "write");
                }
                written += (int)n;
            }
            if (flush && Sync(fd) != 0)
                throw Failure(pathText, "flush");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static IOException Failure(string path, string what)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"cannot {what} '{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(ref byte path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "pwrite", SetLastError = true)]
    private static partial nint PositionedWrite(int fd, ref byte buffer, nint count, long offset);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
