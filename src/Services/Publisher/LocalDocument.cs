using System.Text;
using Palmstorm.Services.Files;

namespace Palmstorm.Services.Publisher;

/// <summary>
/// Reads a local remote-configuration document within bounds: a regular file only (a FIFO would wait for a writer,
/// a device never ends), at most <see cref="MaxBytes"/>, and within a time limit, after which the read is given up
/// and left to finish on its own thread.
/// </summary>
internal static class LocalDocument
{
    /// <summary>The document holds a handful of keys, a few hundred bytes; anything past this is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The text of the file, or why it cannot be used.</summary>
    public static (string? Text, string? Problem) Read(string path, TimeSpan timeout)
    {
        string? text = null;
        string? problem = null;
        var worker = new Thread(() => (text, problem) = ReadNow(path)) { IsBackground = true, Name = "remote config file" };
        worker.Start();
        if (!worker.Join(timeout))
            return (null, $"reading '{path}' took longer than {timeout.TotalSeconds:0.#} s");
        return (text, problem);
    }

    private static (string? Text, string? Problem) ReadNow(string path)
    {
        var kind = LinuxFiles.KindOf(path);
        if (kind == FileKind.Unknown && Directory.Exists(path))
            kind = FileKind.Directory;
        if (kind == FileKind.Missing)
            return (null, $"'{path}' not found");
        if (kind is not (FileKind.Regular or FileKind.Unknown))
            return (null, $"'{path}' is not a regular file ({Describe(kind)})");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            if (stream.CanSeek && stream.Length > MaxBytes)
                return (null, TooLarge(path));
            // One byte more than allowed tells a document at the limit from a longer one, whatever the file claims.
            var buffer = new byte[MaxBytes + 1];
            var length = 0;
            int n;
            while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0)
                length += n;
            if (length > MaxBytes)
                return (null, TooLarge(path));
            var start = length >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return (Encoding.UTF8.GetString(buffer, start, length - start), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, $"'{path}' not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, $"cannot read '{path}' ({e.Message})");
        }
    }

    private static string TooLarge(string path) => $"'{path}' is larger than {MaxBytes / 1024} KiB, too large for a configuration document";

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a plain file",
    };
}
