using System.Globalization;
using System.Text.RegularExpressions;
using Palmstorm.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Palmstorm.Desktop.Tests.Reliability;

/// <summary>
/// Long headless autoplay runs of the built game, one child a seed, side by side: every level played (won or
/// lost, the game restarts a lost one), no exception, no error the game does not write on purpose, and a peak
/// working set that stops growing once the levels have all been seen.
/// </summary>
[Collection(ReliabilityCollection.Name)]
public sealed partial class AutoplaySoakTests(ITestOutputHelper log) : IDisposable
{
    public const int LevelsPerSeed = 200;

    /// <summary>By this level every regular level and a boss level have been loaded once.</summary>
    public const int SettledAfterLevel = 20;

    /// <summary>How much the peak may still grow from the settled level to the last.</summary>
    public const double PeakGrowthAllowed = 0.10;

    private static readonly int[] Seeds = [1, 2, 3, 4];
    private static readonly TimeSpan ChildLimit = TimeSpan.FromSeconds(330);

    private readonly string root = Directory.CreateTempSubdirectory("palmstorm-soak-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public async Task FourSeedsPlayTwoHundredLevelsEachWithoutFaultsAndWithFlatMemory()
    {
        var runs = new Task<List<string>>[Seeds.Length];
        for (var i = 0; i < Seeds.Length; i++)
        {
            var seed = Seeds[i];
            runs[i] = Task.Run(() => Play(seed));
        }
        var results = await Task.WhenAll(runs);

        var problems = new List<string>();
        foreach (var result in results)
            problems.AddRange(result);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private List<string> Play(int seed)
    {
        var data = Path.Combine(root, $"seed{seed}");
        var (code, output, errors) = GameProcess.Run(
            ["--headless", "--autoplay", "--levels", LevelsPerSeed.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data],
            limit: ChildLimit);
        var problems = new List<string>();
        void Problem(string what) => problems.Add($"seed {seed}: {what}");

        var levels = LevelLine().Matches(output);
        if (code != 0 || levels.Count != LevelsPerSeed)
            Problem($"exit {code} after {levels.Count} of {LevelsPerSeed} levels; the last lines:\n{Tail(output)}\n{Tail(errors)}");
        if (errors.Length > 0)
            Problem($"the terminal's error stream:\n{Tail(errors)}");
        var (lines, total) = PlayerLogProblems.Find(data);
        if (total > 0)
            Problem($"{total} unexpected problem line(s) in player.log:\n{string.Join("\n", lines)}");
        if (levels.Count == LevelsPerSeed)
        {
            var settled = Peak(levels[SettledAfterLevel - 1]);
            var last = Peak(levels[^1]);
            log.WriteLine($"seed {seed}: {levels.Count} levels, {Count(levels, "won")} won, {Count(levels, "lost")} lost; peak working set {settled} MB after level {SettledAfterLevel}, {last} MB after level {levels.Count}");
            if (last > settled * (1 + PeakGrowthAllowed))
                Problem($"the peak working set grew from {settled} MB after level {SettledAfterLevel} to {last} MB after level {LevelsPerSeed} (more than {PeakGrowthAllowed:P0})");
        }
        return problems;
    }

    private static int Count(MatchCollection levels, string result)
    {
        var n = 0;
        foreach (Match level in levels)
        {
            if (level.Groups[0].Value.Contains($" result={result} ", StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    private static int Peak(Match level) => int.Parse(level.Groups[2].Value, CultureInfo.InvariantCulture);

    private static string Tail(string text)
    {
        var lines = text.TrimEnd().Split('\n');
        return string.Join("\n", lines[Math.Max(0, lines.Length - 6)..]);
    }

    [GeneratedRegex(@"^autoplay level (\d+): .* peak=(\d+)MB\r?$", RegexOptions.Multiline)]
    private static partial Regex LevelLine();
}
