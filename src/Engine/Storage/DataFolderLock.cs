namespace Palmstorm.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is already using: <c>palmstorm.lock</c> in the folder,
/// held open with an exclusive lock for as long as this object lives. The operating system drops the lock when the
/// process ends, crash or not, so a stale file never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "palmstorm.lock";

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream? stream, bool inUse, string? problem)
    {
        Folder = folder;
        this.stream = stream;
        InUse = inUse;
        Problem = problem;
    }

    public string Folder { get; }

    /// <summary>True while this process holds the folder.</summary>
    public bool IsHeld => stream != null;

    /// <summary>True when another process (or another holder in this one) has the folder.</summary>
    public bool InUse { get; }

    /// <summary>Why the lock could not be taken although nobody holds it (a folder that cannot be written), or null.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the folder (created when missing). A folder that cannot be written gives a lock that holds nothing
    /// with <see cref="Problem"/> set: the store and the services report that folder themselves and stay in memory.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            WriteOwner(stream);
            return new DataFolderLock(folder, stream, inUse: false, problem: null);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new DataFolderLock(folder, null, inUse: true, problem: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new DataFolderLock(folder, null, inUse: false, problem: e.Message);
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    // The process id is for a person looking at the folder; nothing reads it back.
    private static void WriteOwner(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk may refuse these few bytes; the lock itself is what counts.
        }
    }

    // Unix reports the lock refused by flock as EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS); Windows as
    // a sharing or lock violation.
    private static bool IsSharingViolation(IOException e)
    {
        if (OperatingSystem.IsWindows())
        {
            var code = e.HResult & 0xFFFF;
            return code is 32 or 33;
        }
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
