/*
 * Plays recorded games through GameLauncher inside the test process and checks the exit code and
 * the "replay:" lines of the output. A matching outcome gives 0, a different one gives 1 and a
 * drift message, and a file that cannot be read gives the usage code with the path and line.
 * Edited makes the altered copies from the shipped recordings, and Replay runs a file and then
 * resets the game's static state, which outlives a run and would otherwise reach the next one.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Launch;

// Replays run the whole game through the launcher, which sets the game's process-wide state.
[Collection(GameStateCollection.Name)]
public class ReplayTests
{
    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    private static (int Code, string Output) Replay(string file, params string[] more)
    {
        // Extra arguments go last and must be ones the parser allows beside --replay, such as
        // --data-dir.
        var (options, error) = LaunchOptions.Parse(["--headless", "--replay", file, .. more]);
        Assert.True(options != null, error);
        var output = new StringWriter();
        var code = GameLauncher.Run(options, output);
        GameStatics.Reset(null);
        return (code, output.ToString());
    }

    // A copy of a shipped replay with one line changed by edit.
    private static string Edited(string name, Func<string[], string[]> edit)
    {
        // A new directory for each call keeps the shipped file untouched and lets the copy keep
        // its name.
        var path = Path.Combine(Directory.CreateTempSubdirectory("palmstorm-replay-edit").FullName, name);
        File.WriteAllLines(path, edit(File.ReadAllLines(Shipped(name))));
        return path;
    }

    [Theory]
    [InlineData("Level1Won.replay", "result=won")]
    [InlineData("Level2Lost.replay", "result=lost")]
    public void AShippedReplayPlaysBackToTheRecordedOutcome(string name, string result)
    {
        // Checks the recording itself first: a match only says that playback agrees with the file,
        // so the file must hold the result this row is about.
        Assert.Contains(result, File.ReadAllText(Shipped(name)));

        var (code, output) = Replay(Shipped(name));

        Assert.True(code == 0, output);
        Assert.Contains("replay: outcome matched", output);
    }

    [Fact]
    public void AReplayPlaysInAFreshFolderHoldingTheRecordedStore()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-replay-data").FullName;
        // A store that contradicts the recording. If playback started from it, 9999 would survive;
        // instead the file must end up with the recording's own level 2.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "currentLevel": 7, "money": 9999 }""");

        var (code, output) = Replay(Shipped("Level2Lost.replay"), "--data-dir", data);

        Assert.True(code == 0, output);
        var store = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.DoesNotContain("9999", store);
        Assert.Contains("\"currentUILevel\": 2", store);
    }

    [Theory]
    [InlineData("click beside the start button")]
    [InlineData("first pour let go a frame early")]
    public void ChangingOneInputIsReportedAsDrift(string change)
    {
        var edited = Edited("Level1Won.replay", lines =>
        {
            if (change.StartsWith("click", StringComparison.Ordinal))
            {
                // The level never starts.
                var click = Array.FindIndex(lines, l => l.Contains(" down at=", StringComparison.Ordinal));
                // Cuts the line before its position and puts a new one in: "1 down at=X,Y" becomes
                // "1 down at=5,5". The frame count and the press stay, so only the place of the
                // click differs.
                lines[click] = lines[click][..lines[click].IndexOf(" at=", StringComparison.Ordinal)] + " at=5,5";
            }
            else
            {
                // The frame before the release lets go instead; the release frame then only moves the pointer.
                var release = Array.FindIndex(lines, l => l.StartsWith("1 up at=", StringComparison.Ordinal));
                // The edit needs a single-frame move right before the release. Without this check
                // the replacement would find nothing to change, and the test would run on a
                // different edit than it names.
                Assert.StartsWith("1 at=", lines[release - 1]);
                lines[release - 1] = lines[release - 1].Replace("1 at=", "1 up at=", StringComparison.Ordinal);
                // The two lines swap roles and keep their frame counts, so the recording stays
                // equally long and the release comes exactly one frame sooner.
                lines[release] = lines[release].Replace("1 up at=", "1 at=", StringComparison.Ordinal);
            }
            return lines;
        });

        var (code, output) = Replay(edited);

        Assert.Equal(1, code);
        // The edits touch input only, so the file still claims a win and the message quotes that
        // claim against what playback produced.
        Assert.Contains("replay: drift: the recording has 'level 1 scene=Level1 result=won", output);
        Assert.DoesNotContain("outcome matched", output);
    }

    [Fact]
    public void AnEditedOutcomeIsReportedAsDrift()
    {
        // The input stays as recorded and only the expected coins change, so playback itself is
        // the same and the comparison alone must fail, 12345 against 0.
        var edited = Edited("Level2Lost.replay", lines =>
            [.. lines.Select(l => l.StartsWith("coins ", StringComparison.Ordinal) ? "coins 12345" : l)]);

        var (code, output) = Replay(edited);

        Assert.Equal(1, code);
        Assert.Contains("the recording has 'coins 12345', the replay 'coins 0'", output);
    }

    [Theory]
    [InlineData(0, "not a replay at all", "line 1", "not a Palmstorm replay")]
    [InlineData(0, "palmstorm-replay 9", "line 1", "format 9")]
    [InlineData(1, "seed many", "line 2", "not a whole number")]
    [InlineData(3, "clock yesterday", "line 4", "not a local date")]
    [InlineData(6, "199 dt=fast", "line 7", "'dt=fast'")]
    [InlineData(7, "1 +Enterr", "line 8", "'+Enterr' is not a frame token")]
    [InlineData(7, "0 +Enter", "line 8", "number of frames")]
    public void ABrokenReplayIsNamedWithItsLineAndRefused(int line, string text, string where, string why)
    {
        var broken = Edited("Level2Lost.replay", lines =>
        {
            lines[line] = text;
            return lines;
        });

        var (code, output) = Replay(broken);

        Assert.Equal(GameLauncher.UsageExitCode, code);
        // The message has to name the edited copy by its full path, followed by the line.
        Assert.Contains($"replay: {broken} {where}: ", output);
        Assert.Contains(why, output);
    }

    [Fact]
    public void AnAutoplayRecordingReplays()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("palmstorm-record").FullName, "run.replay");
        // The seed is given only here. Replay passes none, as the parser refuses --seed beside
        // --replay, so playback has to take it from the file.
        var (options, error) = LaunchOptions.Parse(["--headless", "--autoplay", "--levels", "1", "--seed", "4", "--record", file]);
        Assert.True(options != null, error);
        var output = new StringWriter();
        Assert.Equal(0, GameLauncher.Run(options, output));
        // Clears what the recording run left in static state, so that the playback below starts
        // without it.
        GameStatics.Reset(null);
        // Makes sure a level was really recorded; a file without one could match without proving
        // anything.
        Assert.Contains("level 1 scene=Level1", File.ReadAllText(file));

        var (code, replayed) = Replay(file);

        Assert.True(code == 0, replayed);
        Assert.Contains("replay: outcome matched", replayed);
    }
}
