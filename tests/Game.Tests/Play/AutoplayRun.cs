using System.Globalization;
using System.Text.RegularExpressions;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tutorials;

namespace Palmstorm.Game.Tests.Play;

/// <summary>`--headless --autoplay --levels N` run through the launcher on a data folder, with its summary lines parsed.</summary>
internal sealed partial class AutoplayRun
{
    private AutoplayRun(string dataDir, string output, int exitCode, IReadOnlyList<LevelLine> lines)
    {
        DataDir = dataDir;
        Output = output;
        ExitCode = exitCode;
        Lines = lines;
    }

    public string DataDir { get; }

    public string Output { get; }

    public int ExitCode { get; }

    public IReadOnlyList<LevelLine> Lines { get; }

    /// <summary>Plays <paramref name="levels"/> levels; <paramref name="firstLevel"/> (1-based) is saved as the level reached.</summary>
    public static AutoplayRun Play(int levels, int seed = 1, int firstLevel = 1)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-autoplay").FullName;
        if (firstLevel > 1)
        {
            var store = new PreferenceStore(data, new GameRuntime(seed).Log);
            store.SetCurrentLevel(firstLevel - 1);
            store.SetCurrentUILevel(firstLevel);
            // Such a player has been through the first-run guide.
            for (var page = 0; page <= GuidManager.LastPage; page++)
                store.SetInt(GuidManager.KeyOf(page), 1);
            store.Save();
        }
        var (options, error) = LaunchOptions.Parse(["--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
        Assert.True(options != null, error);
        var console = new StringWriter();
        var code = GameLauncher.Run(options, console);
        GameStatics.Reset(null);
        var text = console.ToString();
        var lines = new List<LevelLine>();
        foreach (Match m in SummaryLine().Matches(text))
        {
            lines.Add(new LevelLine(
                int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                m.Groups[2].Value,
                m.Groups[3].Value,
                float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)));
        }
        return new AutoplayRun(data, text, code, lines);
    }

    /// <summary>The data folder's store as the next start would read it.</summary>
    public PreferenceStore Store() => new(DataDir, new GameRuntime(1).Log);

    /// <summary>The data folder's events log, one line per event.</summary>
    public string[] Events() => File.ReadAllLines(Path.Combine(DataDir, "events.jsonl"));

    [GeneratedRegex(@"^autoplay level (\d+): scene=(\w+) result=(\w+) seconds=([\d.]+) coins=(\d+)(?: peak=\d+MB)?\r?$", RegexOptions.Multiline)]
    private static partial Regex SummaryLine();

    public readonly record struct LevelLine(int Number, string Scene, string Result, float Seconds, int Coins);
}
