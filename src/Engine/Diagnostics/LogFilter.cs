namespace Palmstorm.Engine.Diagnostics;

/// <summary>Which lines a log writer receives.</summary>
public enum LogFilter
{
    /// <summary>Every line (the log file, a verbose terminal).</summary>
    All,

    /// <summary>Only the lines a person must act on (<see cref="Log.Alert"/>): a quiet terminal.</summary>
    Alerts,
}
