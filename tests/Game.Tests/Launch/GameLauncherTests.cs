/*
 * Calls the launcher as the command line would, with parsed options and string writers in place of
 * the terminal, and judges a run by its exit code, its output and the files it leaves. Most runs
 * are headless with a fixed number of frames, so they end by themselves. Each test that writes
 * data names a new temporary folder, except the autoplay test, which checks the folder the
 * launcher chooses.
 */
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Launch;

// Runs the game through the launcher, which sets the game's process-wide state.
[Collection(GameStateCollection.Name)]
public class GameLauncherTests
{
    /// <summary>
    /// Parses real arguments, so the tests cover the option names too. A refused argument gives
    /// null options, and the parser's own message becomes the failure text.
    /// </summary>
    private static LaunchOptions Options(params string[] args)
    {
        var (o, error) = LaunchOptions.Parse(args);
        Assert.True(o != null, error);
        return o;
    }

    [Fact]
    public void TheShippedContentPassesTheCheckWithTheGamesTypesKnown()
    {
        var output = new StringWriter();

        // The launcher's report is used as the failure message, so a broken content file is named
        // in the test result.
        var code = GameLauncher.CheckContent(Options(), output);

        Assert.True(code == 0, output.ToString());
    }

    [Fact]
    public void HeadlessRunStartsTheStartUpSceneAndStops()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-run").FullName;
        var output = new StringWriter();

        var code = GameLauncher.Run(Options("--headless", "--frames", "120", "--seed", "3", "--data-dir", data), output);

        Assert.True(code == 0, output.ToString());
        // The file shows that the run got far enough to set up its services and that it used the
        // folder it was given.
        Assert.True(File.Exists(Path.Combine(data, "device-id")));
    }

    [Fact]
    public void ARandomInputRunEndsWithItsSummaryAndTracedSavesAreInTheLog()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-random").FullName;
        var output = new StringWriter();

        var code = GameLauncher.Run(Options("--headless", "--random-input", "--trace-saves", "--frames", "300", "--seed", "3", "--data-dir", data), output);

        Assert.True(code == 0, output.ToString());
        // With (?m) the pattern has to fill a whole line. The optional \r is there because $
        // matches only before \n, and a Windows line ends in both.
        Assert.Matches(@"(?m)^random input: 300 frames, 0 exceptions\r?$", output.ToString());
        var log = File.ReadAllText(Path.Combine(data, "player.log"));
        // Two log lines frame one save, the first with a hash of what is about to be written. A
        // new folder starts its numbering at 1.
        Assert.Contains("preference store: writing save 1 (sha256 ", log, StringComparison.Ordinal);
        Assert.Contains("preference store: save 1 written", log, StringComparison.Ordinal);
    }

    [Fact]
    public void ARunOnAFolderHeldByAnotherCopyStopsWithCodeThreeBeforeTouchingIt()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-held").FullName;
        // The test plays the other copy and holds the lock until the method ends, so it is still
        // held when the folder is listed.
        using var other = DataFolderLock.Take(data);
        var output = new StringWriter();

        var code = GameLauncher.Run(Options("--headless", "--frames", "5", "--data-dir", data), output);

        Assert.Equal(GameLauncher.DataFolderInUseExitCode, code);
        // The number itself is pinned as well as the constant, so renumbering the constant fails
        // here.
        Assert.Equal(3, code);
        Assert.Contains(data, output.ToString(), StringComparison.Ordinal);
        // Only the lock of the other copy is there: the refused run has written neither a store
        // nor a log.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void ABrokenStartSceneIsReportedNotThrown()
    {
        var content = Directory.CreateTempSubdirectory("palmstorm-content").FullName;
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The smallest content that gets as far as a scene: an index with one name, and a scene
        // whose single component has a type the game does not know.
        File.WriteAllText(Path.Combine(content, "index.json"), """{ "scenes": ["0Preload"] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "0Preload.json"), """{ "objects": [ { "name": "A", "components": [ { "NoSuchThing": {} } ] } ] }""");
        var output = new StringWriter();

        // The run and the check must agree on code 1. They share one writer, so the texts below
        // may come from either of them.
        var run = GameLauncher.Run(Options("--headless", "--frames", "5", "--content", content, "--data-dir", content), output);
        var check = GameLauncher.CheckContent(Options("--content", content), output);

        Assert.Equal(1, run);
        Assert.Equal(1, check);
        Assert.Contains("scenes/0Preload.json", output.ToString());
        Assert.Contains("NoSuchThing", output.ToString());
    }

    [Fact]
    public void AQuietRunKeepsTheGamesOwnLinesInTheLogFileAndOffTheTerminal()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-quiet").FullName;
        var (output, errors) = (new StringWriter(), new StringWriter());

        var code = GameLauncher.Run(Options("--headless", "--frames", "150", "--seed", "3", "--data-dir", data), new Terminal(output, errors));
        Palmstorm.Game.Core.GameStatics.Reset(null);

        Assert.Equal(0, code);
        // Both streams are joined, so a single line on either of them fails the test.
        Assert.Equal(string.Empty, output.ToString() + errors.ToString());
        var log = File.ReadAllText(Path.Combine(data, Palmstorm.Engine.Diagnostics.LogFile.FileName));
        // The lines missing from the terminal have to be in the log: the seed of the run and one
        // that a scene object wrote.
        Assert.Contains("seed 3", log);
        Assert.Contains("=== OriginAdsRect Start ===", log);
    }

    [Theory]
    [InlineData("--help", "--verbose ")]
    [InlineData("--version", "Palmstorm ")]
    public void HelpAndVersionArePrintedOnTheOutputAndNothingRuns(string option, string expected)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());

        var code = GameLauncher.Run(Options(option), new Terminal(output, errors));

        Assert.Equal(0, code);
        Assert.Contains(expected, output.ToString());
        // What the user asked for goes to the output alone, so it can be piped without error text.
        Assert.Equal(string.Empty, errors.ToString());
    }

    [Fact]
    public void AHeadlessScreenshotIsRefusedInsteadOfWritingNothing()
    {
        // Names a folder that does not exist yet. Its absence afterwards proves that the options
        // were refused before anything was created.
        var data = Path.Combine(Directory.CreateTempSubdirectory("palmstorm-shot").FullName, "data");
        var (output, errors) = (new StringWriter(), new StringWriter());

        var code = GameLauncher.Run(Options("--headless", "--screenshot", Path.Combine(data, "shot.png"), "--data-dir", data), new Terminal(output, errors));

        // Code 2 marks options that cannot be used together, apart from the 1 of broken content
        // and the 3 of a held folder.
        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs the window", errors.ToString());
        Assert.Equal(string.Empty, output.ToString());
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void AutoplayWithoutADataFolderPlaysInANewThrowawayOneAndSaysWhere()
    {
        var (output, errors) = (new StringWriter(), new StringWriter());

        // No --data-dir is given on purpose: the launcher has to pick the folder itself.
        var code = GameLauncher.Run(Options("--headless", "--autoplay", "--frames", "90", "--seed", "4"), new Terminal(output, errors));
        Palmstorm.Game.Core.GameStatics.Reset(null);

        Assert.Equal(0, code);
        // The folder is read from the launcher's own line, up to the next space, because the test
        // has no other way to learn it.
        var said = System.Text.RegularExpressions.Regex.Match(output.ToString(), "^autoplay: data folder (\\S+) ", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(said.Success, output.ToString());
        var folder = said.Groups[1].Value;
        Assert.StartsWith(Path.GetTempPath(), folder);
        // Autoplay must not touch the folder that an ordinary run would use, or it would overwrite
        // the player's progress.
        Assert.NotEqual(Palmstorm.Engine.Storage.DataFolder.Resolve(), folder);
        // The store and the log lie in the announced folder, so the line told the truth about
        // where the run kept its data.
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(folder, Palmstorm.Engine.Diagnostics.LogFile.FileName)));
    }
}
