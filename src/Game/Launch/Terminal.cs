namespace Palmstorm.Game.Launch;

/// <summary>Where the game speaks to the person who started it: what they asked for on <see cref="Out"/>,
/// warnings and errors on <see cref="Error"/>.</summary>
public sealed record Terminal(TextWriter Out, TextWriter Error)
{
    /// <summary>The process's standard output and standard error.</summary>
    public static Terminal Standard => new(Console.Out, Console.Error);
}
