using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Diagnostics;

/// <summary>
/// The log as a person at the terminal sees it: only alerts unless verbose, rich-text tags taken out, warnings
/// and errors on the error stream and plain information on the output stream.
/// </summary>
public sealed class TerminalLog(TextWriter output, TextWriter errors, bool verbose = false) : ILogSink
{
    public bool Verbose { get; } = verbose;

    public void Write(in LogLine line)
    {
        if (!Verbose && !line.IsAlert)
            return;
        var writer = line.IsProblem ? errors : output;
        writer.WriteLine(line.Prefix + Plain(line.Message));
        if (Verbose && line.Type == LogType.Exception && line.StackTrace.Length > 0)
            writer.WriteLine(line.StackTrace);
        writer.Flush();
    }

    /// <summary>The message without its colour and style tags; a terminal would print them as they stand.</summary>
    public static string Plain(string message) =>
        message.Contains('<', StringComparison.Ordinal) ? RichTextParser.Strip(message) : message;
}
