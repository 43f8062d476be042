namespace Palmstorm.Game.Tests.Core.Support;

/// <summary>A test of Linux file and process behaviour (append mode, named pipes, devices, signals); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = LinuxOnly.Reason;
    }
}

/// <summary>A table of Linux-only cases; skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = LinuxOnly.Reason;
    }
}

internal static class LinuxOnly
{
    public const string Reason = "checks Linux behaviour (append mode, named pipes, devices or signals)";
}
