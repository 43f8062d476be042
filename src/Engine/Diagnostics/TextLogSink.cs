namespace Palmstorm.Engine.Diagnostics;

/// <summary>Lines written as they are, prefix and all, to one text writer (tests, tools).</summary>
public sealed class TextLogSink(TextWriter writer, LogFilter filter = LogFilter.All) : ILogSink
{
    public TextWriter Writer { get; } = writer;

    public LogFilter Filter { get; } = filter;

    public void Write(in LogLine line)
    {
        if (Filter == LogFilter.Alerts && !line.IsAlert)
            return;
        // Two writes into the writer's buffer rather than a joined copy of every line.
        Writer.Write(line.Prefix);
        Writer.WriteLine(line.Message);
        if (line.Type == LogType.Exception && line.StackTrace.Length > 0)
            Writer.WriteLine(line.StackTrace);
        Writer.Flush();
    }
}
