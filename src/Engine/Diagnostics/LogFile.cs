using System.Text;

namespace Palmstorm.Engine.Diagnostics;

/// <summary>
/// Every line of a run's log in a folder: <see cref="FileName"/> for this run, the run before kept beside it as
/// <see cref="PreviousFileName"/>. Written line by line, so a run that ends abruptly keeps what it logged.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";

    private StreamWriter? writer;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    public string Path { get; }

    /// <summary>Why the file stopped taking lines (a full disk, say), or null while it writes.</summary>
    public string? Problem { get; private set; }

    /// <summary>Moves the last run's log aside and starts this run's; null and the reason when that cannot be done.</summary>
    public static LogFile? Open(string folder, out string? problem)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
                File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            // Shared for reading, so the log can be followed while the game runs.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
            problem = null;
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(in LogLine line)
    {
        if (writer == null)
            return;
        try
        {
            writer.Write(line.Prefix);
            writer.WriteLine(line.Message);
            if (line.StackTrace.Length > 0)
                writer.WriteLine(line.StackTrace);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The game goes on without its log file rather than stopping on it.
            Problem = e.Message;
            Close();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var w = writer;
        writer = null;
        try
        {
            w?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
