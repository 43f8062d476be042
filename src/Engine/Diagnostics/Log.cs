namespace Palmstorm.Engine.Diagnostics;

/// <summary>
/// The runtime's log. Messages go to the registered sinks (a text writer, the terminal, the log file) and to
/// <see cref="MessageReceived"/>; <see cref="Enabled"/> switches the whole log off (errors and exceptions are
/// still counted). Safe to call from several threads: the start-up builds the runtime beside the window's thread,
/// and each line reaches the sinks whole.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();

    public bool Enabled { get; set; } = true;

    /// <summary>(message, stack trace, type) for every message written while enabled, alert or not.</summary>
    public event Action<string, string, LogType>? MessageReceived;

    public int ErrorCount { get; private set; }
    public int ExceptionCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>The last exception logged, for tests that fail on any script exception.</summary>
    public Exception? LastException { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (gate)
            sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
            sinks.Remove(sink);
    }

    /// <summary>Every line (or only the alerts), prefix and all, to a text writer.</summary>
    public void AddWriter(TextWriter writer, LogFilter filter = LogFilter.All) => AddSink(new TextLogSink(writer, filter));

    public void RemoveWriter(TextWriter writer)
    {
        lock (gate)
        {
            for (var i = sinks.Count - 1; i >= 0; i--)
            {
                if (sinks[i] is TextLogSink text && ReferenceEquals(text.Writer, writer))
                    sinks.RemoveAt(i);
            }
        }
    }

    public void Info(string message) => Write(message, string.Empty, LogType.Log);

    public void Warning(string message)
    {
        lock (gate)
        {
            WarningCount++;
            Write(message, string.Empty, LogType.Warning);
        }
    }

    public void Error(string message)
    {
        lock (gate)
        {
            ErrorCount++;
            Write(message, string.Empty, LogType.Error);
        }
    }

    /// <summary>
    /// A line a person must act on (no display, no font, no write access, a broken content file): logged at
    /// <paramref name="type"/> like any other line, and also shown by sinks that take only alerts.
    /// </summary>
    public void Alert(string message, LogType type = LogType.Warning)
    {
        lock (gate)
        {
            if (type == LogType.Error)
                ErrorCount++;
            else if (type == LogType.Warning)
                WarningCount++;
            Write(message, string.Empty, type, alert: true);
        }
    }

    public void Exception(Exception exception, string context)
    {
        lock (gate)
        {
            ExceptionCount++;
            LastException = exception;
            Write($"{context}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);
        }
    }

    private void Write(string message, string stack, LogType type, bool alert = false)
    {
        if (!Enabled)
            return;
        var line = new LogLine(message, stack, type, alert);
        lock (gate)
        {
            for (var i = 0; i < sinks.Count; i++)
                sinks[i].Write(line);
            MessageReceived?.Invoke(message, stack, type);
        }
    }
}
