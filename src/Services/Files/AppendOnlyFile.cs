using Microsoft.Win32.SafeHandles;

namespace Palmstorm.Services.Files;

/// <summary>
/// A file that is only ever appended to, unbuffered, so that every <see cref="Write(ReadOnlySpan{byte})"/> is one
/// system call. On Linux the file is in true append mode: several writers, in this process or others, each land
/// their writes whole at the end instead of over each other. (.NET's <see cref="FileMode.Append"/> alone only
/// starts at the end and then writes at its own offset.) Elsewhere each write first moves to the current end.
/// </summary>
internal sealed class AppendOnlyFile : Stream
{
    private readonly SafeFileHandle handle;
    private readonly bool kernelAppends;

    private AppendOnlyFile(SafeFileHandle handle, bool kernelAppends)
    {
        this.handle = handle;
        this.kernelAppends = kernelAppends;
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => !handle.IsClosed;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>Opens (creating) the file for appending; the same exceptions as opening a <see cref="FileStream"/>.</summary>
    public static AppendOnlyFile Open(string path)
    {
        var handle = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new AppendOnlyFile(handle, LinuxFiles.TrySetAppend(handle));
    }

    /// <summary>True when the file has bytes and the last one is not a line end: a line left unfinished.</summary>
    public static bool EndsInsideALine(string path)
    {
        using var reader = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var length = RandomAccess.GetLength(reader);
        if (length <= 0)
            return false;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(reader, last, length - 1) == 1 && last[0] != (byte)'\n';
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (kernelAppends)
        {
            LinuxFiles.Write(handle, buffer);
            return;
        }
        RandomAccess.Write(handle, buffer, RandomAccess.GetLength(handle));
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    // Nothing is buffered here: what Write returned from is with the operating system.
    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            handle.Dispose();
        base.Dispose(disposing);
    }
}
