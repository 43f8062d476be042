using System.Runtime.InteropServices;

namespace Palmstorm.Services.Files;

/// <summary>
/// The few Linux calls .NET does not offer: a path's file type (statx, which has one layout on every architecture)
/// and a true append mode (O_APPEND, where the kernel moves every write to the current end of the file).
/// </summary>
internal static partial class LinuxFiles
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int AppendFlag = 0x400;
    private const int Interrupted = 4;

    /// <summary>The type of the file at <paramref name="path"/> (symbolic links followed); Unknown off Linux or
    /// where the C library or the kernel lacks statx.</summary>
    public static unsafe FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return FileKind.Unknown;
        var buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
                return Marshal.GetLastPInvokeError() is 2 or 20 ? FileKind.Missing : FileKind.Unknown;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return FileKind.Unknown;
        }
        var mode = *(ushort*)(buffer + StatxModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>Puts an open handle in append mode; false where that is not possible here.</summary>
    public static bool TrySetAppend(SafeHandle handle)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            var fd = (int)handle.DangerousGetHandle();
            var flags = Fcntl(fd, GetFlags, 0);
            return flags >= 0 && Fcntl(fd, SetFlags, flags | AppendFlag) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>Writes all of <paramref name="bytes"/> with write(2); an error becomes an <see cref="IOException"/>.</summary>
    public static unsafe void Write(SafeHandle handle, ReadOnlySpan<byte> bytes)
    {
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            var fd = (int)handle.DangerousGetHandle();
            fixed (byte* start = bytes)
            {
                var done = 0;
                while (done < bytes.Length)
                {
                    var n = WriteBytes(fd, start + done, (nuint)(bytes.Length - done));
                    if (n < 0)
                    {
                        var errno = Marshal.GetLastPInvokeError();
                        if (errno == Interrupted)
                            continue;
                        throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
                    }
                    if (n == 0)
                        throw new IOException("the file took no bytes");
                    done += (int)n;
                }
            }
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* result);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteBytes(int fd, byte* bytes, nuint count);
}
