namespace Palmstorm.Engine.Diagnostics;

/// <summary>
/// The runtime's log. Messages go to the registered sinks (a text writer, the terminal, the log file) and to
/// <see cref="MessageReceived"/>; <see cref="Enabled"/> switches the whole log off (errors and exceptions are
/// still counted).
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];

    public bool Enabled { get; set; } = true;

    /// <summary>(message, stack trace, type) for every message written while enabled, alert or not.</summary>
    public event Action<string, string, LogType>? MessageReceived;

    public int ErrorCount { get; private set; }
    public int ExceptionCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>The last exception logged, for tests that fail on any script exception.</summary>
    public Exception? LastException { get; private set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Every line (or only the alerts), prefix and all, to a text writer.</summary>
    public void AddWriter(TextWriter writer, LogFilter filter = LogFilter.All) => sinks.Add(new TextLogSink(writer, filter));

    public void RemoveWriter(TextWriter writer)
    {
        for (var i = sinks.Count - 1; i >= 0; i--)
        {
            if (sinks[i] is TextLogSink text && ReferenceEquals(text.Writer, writer))
                sinks.RemoveAt(i);
        }
    }

    public void Info(string message) => Write(message, string.Empty, LogType.Log);

    public void Warning(string message)
    {
        WarningCount++;
        Write(message, string.Empty, LogType.Warning);
    }

    public void Error(string message)
    {
        ErrorCount++;
        Write(message, string.Empty, LogType.Error);
    }

    /// <summary>
    /// A line a person must act on (no display, no font, no write access, a broken content file): logged at
    /// <paramref name="type"/> like any other line, and also shown by sinks that take only alerts.
    /// </summary>
    public void Alert(string message, LogType type = LogType.Warning)
    {
        if (type == LogType.Error)
            ErrorCount++;
        else if (type == LogType.Warning)
            WarningCount++;
        Write(message, string.Empty, type, alert: true);
    }

    public void Exception(Exception exception, string context)
    {
        ExceptionCount++;
        LastException = exception;
        Write($"{context}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    private void Write(string message, string stack, LogType type, bool alert = false)
    {
        if (!Enabled)
            return;
        var line = new LogLine(message, stack, type, alert);
        for (var i = 0; i < sinks.Count; i++)
            sinks[i].Write(line);
        MessageReceived?.Invoke(message, stack, type);
    }
}
