namespace Palmstorm.Engine.Diagnostics;

/// <summary>Severity of a log message, in the order a message callback receives them.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
