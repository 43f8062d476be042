/*
 * Breaks one file at a time and then runs the real launcher headless on the result. Each case gets
 * its own data folder and its own copy of the content, so the damage touches nothing shared. Break
 * turns the case's name into the damage, using the Truncate, Replace and ReplaceAll helpers. The
 * test then checks the exit code, the error lines and the log file, and Dispose resets the game's
 * static state and removes both folders.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Launch;

/// <summary>
/// Broken files through the real start-up of a headless run: the game goes on safely or stops with a clear line
/// and an exit code, never with an exception.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BadInputStartUpTests : IDisposable
{
    // Not text, and not JSON from the first byte on; the second form opens like an object first.
    private static readonly byte[] Garbage = [0x00, 0xFF, 0xFE, 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x00, 0xC3, 0x28];
    private static readonly byte[] ObjectThenGarbage = [.. "{\"money\": \""u8, 0xC3, 0x28, 0xFF, 0x00];

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one starts with an empty
    /// folder.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("palmstorm-badinput-data").FullName;
    /// <summary>
    /// Stays null until the content has been copied, which tells Dispose whether there is a copy to
    /// delete.
    /// </summary>
    private string? content;

    /// <summary>
    /// The services are disposed and the static state cleared before the folders are deleted, so
    /// that nothing of this run works on a missing folder or leaks into the next test of the
    /// collection.
    /// </summary>
    public void Dispose()
    {
        GameServices.Current?.Dispose();
        GameServices.Bind(null, null);
        GameStatics.Reset(null);
        Directory.Delete(data, recursive: true);
        // The copy sits one level inside its temporary folder, so it is the parent that has to be
        // deleted.
        if (content != null)
            Directory.Delete(Path.GetDirectoryName(content)!, recursive: true);
    }

    /// <summary>
    /// Each row gives the damage to do, the exit code, the file or place the error must name, and
    /// the phrase that tells what happens next. The first text has to match a case in Break
    /// exactly.
    /// </summary>
    [Theory]
    // What the start-up scene needs: it cannot load, so the game cannot start.
    [InlineData("truncated prefab of the start-up scene", 1, "prefabs/Panels/QuitScreen.json", "The game cannot start")]
    [InlineData("truncated index", 1, "index.json", "The game cannot start")]
    [InlineData("index with an object for its scenes", 1, "index.json: $.scenes", "The game cannot start")]
    [InlineData("start-up data asset with a wrong type", 1, "data/levels/LevelsConfig.json: $.fields.configParams[0].simpleEnemiesHealth", "The game cannot start")]
    // What the first level needs: a headless run stops at it.
    [InlineData("truncated palette of the first level", 1, "data/palettes/Desert.json", "The headless run stops")]
    [InlineData("level lists naming a missing scene", 1, "'NoSuchThing'", "The headless run stops")]
    // The store and the remote document have defaults: the game plays on.
    [InlineData("empty preference store", 0, "prefs.json", "prefs.corrupt-1.json")]
    [InlineData("binary preference store", 0, "prefs.json", "prefs.corrupt-1.json")]
    [InlineData("preference store with broken text", 0, "prefs.json", "prefs.corrupt-1.json")]
    [InlineData("empty remote config", 0, "remote-config.json", "using the defaults")]
    [InlineData("binary remote config", 0, "remote-config.json", "using the defaults")]
    public async Task ABrokenFileStopsTheStartUpWithAClearLineOrTheGameGoesOn(string kind, int exitCode, string names, string says)
    {
        var content = this.content = ContentCopy.Make("palmstorm-badinput");
        // The remote configuration is copied out and passed by its own option, so it can be broken
        // while the content stays whole.
        var remoteConfig = Path.Combine(data, "remote-config.json");
        File.Copy(Path.Combine(content, "services", "remote-config.json"), remoteConfig);
        // Comes after both copies, which it damages, and before the run that reads them.
        Break(kind, content, remoteConfig);
        // The run has to be long enough to get past the start-up scene, because some rows fail
        // only at the first level.
        var (options, error) = LaunchOptions.Parse(["--headless", "--frames", "240", "--seed", "4", "--content", content,
            "--data-dir", data, "--remote-config", remoteConfig]);
        Assert.True(options != null, error);
        var (output, errors) = (new StringWriter(), new StringWriter());

        // The launcher blocks until its frames are done, so it runs on another thread and a hang
        // fails the test after 60 seconds. The timeout ends only the waiting, not the run.
        var code = await Task.Run(() => GameLauncher.Run(options, new Terminal(output, errors))).WaitAsync(TimeSpan.FromSeconds(60));

        var terminal = output + "\n" + errors;
        // Checked first, because its message carries all that the terminal said and so explains
        // the failure best.
        Assert.True(code == exitCode, $"{kind}: exit {code}; the terminal said:\n{terminal}");
        Assert.Contains(names, errors.ToString(), StringComparison.Ordinal);
        Assert.Contains(says, errors.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("goes on with", terminal, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so this catches a printed trace even where
        // the word "Exception" is missing.
        Assert.DoesNotContain("   at ", terminal, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", terminal, StringComparison.Ordinal);
        // Reading the file also demands that it exists: even a start that fails has to leave a log
        // behind.
        var log = File.ReadAllLines(Path.Combine(data, LogFile.FileName));
        Assert.DoesNotContain(log, line => line.StartsWith("exception: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Damages exactly one file. The kinds are matched as plain text, and an unknown one throws, so
    /// a mistyped row cannot pass on undamaged files.
    /// </summary>
    private void Break(string kind, string content, string remoteConfig)
    {
        switch (kind)
        {
            case "truncated prefab of the start-up scene":
                Truncate(Path.Combine(content, "prefabs", "Panels", "QuitScreen.json"));
                break;
            case "truncated index":
                Truncate(Path.Combine(content, "index.json"));
                break;
            case "index with an object for its scenes":
                // The first pair opens an object around the list and the second closes it again.
                // The file stays valid JSON and only the type of "scenes" is wrong. Both depend on
                // the exact spacing and line breaks of index.json.
                Replace(Path.Combine(content, "index.json"), "\"scenes\": [", "\"scenes\": { \"list\": [", "],\n  \"layers\"", "] },\n  \"layers\"");
                break;
            case "start-up data asset with a wrong type":
                // Puts the number in quotes, so the file still parses and the error has to come
                // from the type check, with the path of the field.
                Replace(Path.Combine(content, "data", "levels", "LevelsConfig.json"), "\"simpleEnemiesHealth\": 100", "\"simpleEnemiesHealth\": \"100\"");
                break;
            case "truncated palette of the first level":
                Truncate(Path.Combine(content, "data", "palettes", "Desert.json"));
                break;
            case "level lists naming a missing scene":
                // Whichever list the remote configuration picks, its first level is gone.
                foreach (var list in Directory.GetFiles(Path.Combine(content, "data", "levels")))
                    ReplaceAll(list, "\"sceneName\": \"Level1\"", "\"sceneName\": \"NoSuchThing\"");
                break;
            case "empty preference store":
                File.WriteAllBytes(Path.Combine(data, "prefs.json"), []);
                break;
            case "binary preference store":
                File.WriteAllBytes(Path.Combine(data, "prefs.json"), Garbage);
                break;
            case "preference store with broken text":
                File.WriteAllBytes(Path.Combine(data, "prefs.json"), ObjectThenGarbage);
                break;
            case "empty remote config":
                File.WriteAllBytes(remoteConfig, []);
                break;
            case "binary remote config":
                File.WriteAllBytes(remoteConfig, Garbage);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Keeps the first half of the bytes, rounded down: 101 bytes become 50. The cut leaves the
    /// JSON without its closing brackets.
    /// </summary>
    private static void Truncate(string path)
    {
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>
    /// Takes old and new texts in turn, so their number must be even. Pairs are applied in order,
    /// each to the result of the one before.
    /// </summary>
    private static void Replace(string path, params string[] pairs)
    {
        var text = File.ReadAllText(path);
        for (var i = 0; i < pairs.Length; i += 2)
        {
            // Fails if the content no longer holds the expected text; otherwise the run would be
            // testing a file that was never broken.
            Assert.Contains(pairs[i], text, StringComparison.Ordinal);
            text = text.Replace(pairs[i], pairs[i + 1], StringComparison.Ordinal);
        }
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Does not insist on a match, unlike Replace, because it is run over every file in the folder
    /// and some may not mention the text.
    /// </summary>
    private static void ReplaceAll(string path, string from, string to) =>
        File.WriteAllText(path, File.ReadAllText(path).Replace(from, to, StringComparison.Ordinal));
}
