namespace Palmstorm.Engine.Diagnostics;

/// <summary>One line of the log as every sink receives it.</summary>
/// <param name="IsAlert">Logged with <see cref="Log.Alert"/>: a person must act on it.</param>
public readonly record struct LogLine(string Message, string StackTrace, LogType Type, bool IsAlert)
{
    /// <summary>"error: " and the like before the message; nothing for plain information.</summary>
    public string Prefix => Type switch
    {
        LogType.Error => "error: ",
        LogType.Exception => "exception: ",
        LogType.Warning => "warning: ",
        LogType.Assert => "assert: ",
        _ => string.Empty,
    };

    /// <summary>Warnings, errors, assertions and exceptions; a terminal shows these on its error stream.</summary>
    public bool IsProblem => Type != LogType.Log;
}
