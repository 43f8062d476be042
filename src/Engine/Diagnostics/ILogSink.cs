namespace Palmstorm.Engine.Diagnostics;

/// <summary>Somewhere the log's lines go: a text writer, the terminal, the log file.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}
