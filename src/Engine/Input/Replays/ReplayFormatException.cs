namespace Palmstorm.Engine.Input.Replays;

/// <summary>A replay file that cannot be read: which file, which line, and why.</summary>
public sealed class ReplayFormatException(string file, int line, string reason)
    : Exception(line > 0 ? $"{file} line {line}: {reason}" : $"{file}: {reason}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public string Reason { get; } = reason;
}
