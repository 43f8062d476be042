using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Desktop.Tests.Reliability;

/// <summary>The lines of a run's <c>player.log</c> that point at a fault: every exception and assertion, and
/// every error the game does not write on purpose.</summary>
internal static class PlayerLogProblems
{
    /// <summary>
    /// The errors a sound run writes: the game's trace lines, logged at error level by design.
    /// </summary>
    public static readonly string[] ExpectedErrors =
    [
        " LoadNextScene ==== ",
        " ClearTryUseGun ======== ",
        "TakeDamage ========== ",
        "StartGame ==== ",
        "SHOW REWARDED VIDEO AD === ",
        " StartCount ",
        "  ignoredGun === ",
    ];

    /// <summary>Up to <paramref name="most"/> problem lines of the log in <paramref name="dataDir"/>, each with the
    /// line number, and how many there were in all.</summary>
    public static (List<string> Lines, int Total) Find(string dataDir, int most = 12)
    {
        var lines = new List<string>();
        var total = 0;
        var number = 0;
        foreach (var line in File.ReadLines(Path.Combine(dataDir, LogFile.FileName)))
        {
            number++;
            if (!IsProblem(line))
                continue;
            total++;
            if (lines.Count < most)
                lines.Add($"player.log:{number}: {line}");
        }
        return (lines, total);
    }

    public static bool IsProblem(string line)
    {
        if (line.StartsWith("exception: ", StringComparison.Ordinal) || line.StartsWith("assert: ", StringComparison.Ordinal))
            return true;
        if (!line.StartsWith("error: ", StringComparison.Ordinal))
            return false;
        var message = line.AsSpan("error: ".Length);
        foreach (var expected in ExpectedErrors)
        {
            if (message.StartsWith(expected, StringComparison.Ordinal))
                return false;
        }
        return true;
    }
}
