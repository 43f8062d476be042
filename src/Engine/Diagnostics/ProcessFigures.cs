using System.Diagnostics;
using System.Globalization;

namespace Palmstorm.Engine.Diagnostics;

/// <summary>
/// The log lines a benchmark reads from a running game: the time from process start to the first frame, and
/// the peak working set at the end of the run. Both are the process's own figures, read from the system.
/// </summary>
public static class ProcessFigures
{
    /// <summary>Starts the line "First frame: N ms after the process started".</summary>
    public const string FirstFramePrefix = "First frame: ";

    /// <summary>Starts the line "Peak working set: N MB".</summary>
    public const string PeakWorkingSetPrefix = "Peak working set: ";

    /// <summary>Time since the system started this process (runtime start-up included).</summary>
    public static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    public static string FirstFrameLine(string? scene) => string.Create(CultureInfo.InvariantCulture,
        $"{FirstFramePrefix}{SinceProcessStart().TotalMilliseconds:0} ms after the process started (scene {scene ?? "none"})");

    public static string PeakWorkingSetLine()
    {
        using var self = Process.GetCurrentProcess();
        var info = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"{PeakWorkingSetPrefix}{self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB (GC heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB, committed {info.TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB)");
    }

    /// <summary>The number of a figure line ("First frame: 812 ms ..." gives 812), or null when the line is not one.</summary>
    public static double? Parse(string line, string prefix)
    {
        var at = line.IndexOf(prefix, StringComparison.Ordinal);
        if (at < 0)
            return null;
        var rest = line.AsSpan(at + prefix.Length);
        var end = rest.IndexOf(' ');
        return double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
