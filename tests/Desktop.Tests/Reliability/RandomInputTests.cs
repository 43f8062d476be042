using System.Globalization;
using System.Text.RegularExpressions;
using Palmstorm.Desktop.Tests.Support;

namespace Palmstorm.Desktop.Tests.Reliability;

/// <summary>
/// Ten minutes of game time of seeded random pointer and key input (<c>--random-input</c>), headless and as
/// fast as the frames run, five for a newcomer and five for a player well into the game (the shop, the upgrades,
/// the offers): no handler throws (the run counts what the frame loop logged and fails on any), no error the
/// game does not write on purpose. The quit question is part of the input like everything else; when the random
/// presses confirm it the game quits and saves, and the run starts again on the same data folder with the frames
/// that are left.
/// </summary>
[Collection(ReliabilityCollection.Name)]
public sealed partial class RandomInputTests : IDisposable
{
    /// <summary>Five minutes at the headless host's 60 frames a second, for each player.</summary>
    public const int GameFrames = 5 * 60 * 60;

    // Past the first-run guide at level 7, with coins to spend and a few powers of their own.
    private const string SeasonedPlayer = """
        {"currentLevel":6,"currentUILevel":7,"Money":50000,"AppLaunchesCount":3,
         "stickman_guid0":1,"stickman_guid1":1,"stickman_guid2":1,"stickman_guid3":1,"stickman_guid4":1,
         "FireGunProgress":1,"LightningGunProgress":1,"TelekinesisGunProgress":1,"IceGunProgress":1,
         "StoneGunProgressToShop":1}
        """;

    private const int MaxStarts = 100;
    private static readonly TimeSpan ChildLimit = TimeSpan.FromSeconds(110);

    private readonly string root = Directory.CreateTempSubdirectory("palmstorm-random-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("newcomer", 1)]
    [InlineData("seasoned", 1001)]
    public void FiveMinutesOfRandomInputThrowNothing(string player, int firstSeed)
    {
        var data = Directory.CreateDirectory(Path.Combine(root, player)).FullName;
        if (player == "seasoned")
            File.WriteAllText(Path.Combine(data, "prefs.json"), SeasonedPlayer);
        var environment = new Dictionary<string, string?> { ["PATH"] = WithoutBrowser() };
        var left = GameFrames;
        var starts = 0;
        while (left > 0)
        {
            Assert.True(starts < MaxStarts, $"the game quit {MaxStarts} times before {GameFrames} frames were played");
            var seed = firstSeed + starts;
            var (code, output, errors) = GameProcess.Run(
                ["--headless", "--random-input", "--frames", left.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data],
                environment, limit: ChildLimit);
            starts++;
            var what = $"start {starts} (seed {seed}, {GameFrames - left} frames played before)";
            var summary = Summary().Match(output);
            Assert.True(code == 0 && summary.Success, $"{what}: exit {code}\n{output}\n{errors}");
            var (lines, total) = PlayerLogProblems.Find(data);
            Assert.True(total == 0, $"{what}: {total} unexpected problem line(s) in player.log:\n{string.Join("\n", lines)}");
            var frames = int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
            var quit = summary.Groups[2].Success;
            Assert.True(frames > 0 && frames <= left, $"{what}: {frames} frames of {left}\n{output}");
            Assert.True(quit || frames == left, $"{what}: stopped after {frames} of {left} frames without quitting\n{output}\n{errors}");
            left -= frames;
        }
    }

    // Random presses reach the settings' web pages: a browser that does nothing keeps them from opening.
    private string WithoutBrowser()
    {
        var bin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var name in new[] { "open", "explorer" })
            File.Copy(opener, Path.Combine(bin, name));
        return bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
    }

    [GeneratedRegex(@"^random input: (\d+) frames, 0 exceptions(, the game quit)?\r?$", RegexOptions.Multiline)]
    private static partial Regex Summary();
}
