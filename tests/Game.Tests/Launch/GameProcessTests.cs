/*
 * Starts the built game as a child process on a temporary data folder and judges it by its exit
 * code, its output and the files it leaves. The tests that need a live game seed the store, start
 * the game and poll the store file until the launch count has gone from 4 to 5; only then do they
 * send a signal or start a second copy. While a game runs, the folder is only peeked at, and a
 * full store is opened once that game has ended.
 */
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Launch;

/// <summary>The built game as a separate process: how it ends on a signal and how a second copy meets the first.</summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// An upper bound, not a delay: the waits return as soon as their condition holds or the
    /// process ends.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string data = Directory.CreateTempSubdirectory("palmstorm-process").FullName;

    /// <summary>
    /// Runs after the test method, whose using declarations have by then killed any game still
    /// alive, so the folder is no longer in use by it. A folder that still cannot be deleted does
    /// not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // 210 coins from the last win and four launches before this one.
    private void SeedStore()
    {
        // Must be saved before the game starts, which then reads 4 and writes 5; LaunchCounted
        // waits for exactly that step.
        var store = GameProcess.Store(data);
        store.SetInt("Money", 210);
        store.SetInt("AppLaunchesCount", 4);
        store.Save();
    }

    // The launch is counted in the first frame; seeing it on disk shows the game running with its signal handlers in place.
    private bool LaunchCounted() => GameProcess.PeekInt(data, "AppLaunchesCount") == 5;

    [LinuxTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalEndsTheRunCleanlyWithEverythingSaved(string signal)
    {
        SeedStore();
        using var game = GameProcess.Start("--headless", "--data-dir", data, "--seed", "3");
        Assert.True(game.WaitUntil(LaunchCounted, Patience), $"the game never counted its launch:\n{game.Output}");

        game.Signal(signal);
        // Null on a time-out, which is not equal to 0 and so fails below as "(still running)".
        var code = game.WaitForExit(Patience);

        Assert.True(code == 0, $"exit {code?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(still running)"}:\n{game.Output}");
        var store = GameProcess.Store(data);
        Assert.Equal(210, store.GetInt("Money"));
        Assert.Equal(5, store.GetInt("AppLaunchesCount"));
        Assert.False(File.Exists(Path.Combine(data, PreferenceStore.TempFileName)));
        Assert.Empty(Directory.GetFiles(data, "prefs.corrupt-*"));
        Assert.Contains($"SIG{signal} received", File.ReadAllText(Path.Combine(data, "player.log")), StringComparison.Ordinal);
    }

    [LinuxFact]
    public void ASecondCopyOnTheSameFolderSaysSoAndStopsWithCodeThreeLeavingTheFirstAlone()
    {
        SeedStore();
        using var first = GameProcess.Start("--headless", "--data-dir", data, "--seed", "3");
        Assert.True(first.WaitUntil(LaunchCounted, Patience), $"the first copy never counted its launch:\n{first.Output}");
        // Taken before the second copy starts, to compare against later.
        var eventsBefore = File.ReadAllBytes(Path.Combine(data, "events.jsonl"));

        // The frame limit lets a second copy that plays instead of refusing end by itself, with a
        // code other than 3.
        using var second = GameProcess.Start("--headless", "--data-dir", data, "--seed", "4", "--frames", "30");
        var secondCode = second.WaitForExit(Patience);

        Assert.True(secondCode == 3, $"exit {secondCode}:\n{second.Output}");
        Assert.Contains($"already running on the data folder {data}", second.Output, StringComparison.Ordinal);
        Assert.Equal(5, GameProcess.PeekInt(data, "AppLaunchesCount"));
        var eventsAfter = File.ReadAllBytes(Path.Combine(data, "events.jsonl"));
        // The first copy is still running and may append events, so only the old length is
        // compared: the earlier bytes must be an unchanged prefix.
        Assert.Equal(eventsBefore, eventsAfter[..eventsBefore.Length]);

        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit(Patience));
        Assert.Equal(210, GameProcess.Store(data).GetInt("Money"));
    }

    [LinuxFact]
    public void AnUnknownLanguageIsRefusedWithCodeSixtyFourBeforeTheDataFolderIsTouched()
    {
        using var game = GameProcess.Start("--headless", "--data-dir", data, "--frames", "5", "--lang", "fr");

        Assert.Equal(64, game.WaitForExit(Patience));
        Assert.Contains("--lang takes zh or en, not 'fr'", game.Output, StringComparison.Ordinal);
        // The store is not seeded here, so a single entry, be it a log or a store, would show that
        // the folder was touched.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }
}
