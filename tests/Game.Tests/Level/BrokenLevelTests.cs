/*
 * Runs the game on content copies with broken scene files and checks how it gets past them or
 * gives up. Most tests build the runtime as the window does and step it by hand with a
 * HeadlessHost, watching the guard's notice, the active scene and the alerts; the last one goes
 * through the whole launcher, where a headless run must stop instead of skipping. Services and
 * statics are shared by the process, so the class belongs to the game-state collection and clears
 * them after each test.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Level;

[Collection(GameStateCollection.Name)]
public sealed class BrokenLevelTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("palmstorm-broken-data").FullName;
    /// <summary>
    /// Collects the log entries that pass the alerts filter, standing for the terminal; failed
    /// assertions print it as their explanation.
    /// </summary>
    private readonly StringWriter alerts = new();

    public void Dispose()
    {
        // Dispose comes before Bind, which clears the binding through which the services are
        // reached here.
        GameServices.Current?.Dispose();
        GameServices.Bind(null, null);
        GameStatics.Reset(null);
    }

    // The window's start-up, without the launcher's headless rule: the guard decides what happens.
    private (GameRuntime Runtime, HeadlessHost Host) Start(string content)
    {
        // Leaving out --headless matters: with it the run would stop at the first broken level,
        // and the skipping could not be observed.
        var (options, error) = LaunchOptions.Parse(["--content", content, "--data-dir", data, "--seed", "3"]);
        Assert.True(options != null, error);
        var runtime = GameLauncher.CreateRuntime(options, [new TextLogSink(alerts, LogFilter.Alerts)]);
        Assert.True(runtime.Scenes.LoadSceneNow(GameConstants.PreloadSceneName), alerts.ToString());
        return (runtime, new HeadlessHost(runtime));
    }

    /// <summary>
    /// Steps until the guard shows a text, at most 600 times. The guard may not exist yet in the
    /// first frames, which counts as no notice; running out of steps gives an empty string, so the
    /// caller's check of the text fails.
    /// </summary>
    private static string StepUntilNotice(GameRuntime runtime, HeadlessHost host)
    {
        for (var i = 0; i < 600 && LevelLoadGuard.Instance?.NoticeText is null or ""; i++)
            host.Step();
        return LevelLoadGuard.Instance?.NoticeText ?? string.Empty;
    }

    private static void StepUntilScene(GameRuntime runtime, HeadlessHost host, string scene)
    {
        for (var i = 0; i < 600 && runtime.Scenes.ActiveScene?.Name != scene; i++)
            host.Step();
        // Turns running out of steps into a failure that names the scene reached instead.
        Assert.Equal(scene, runtime.Scenes.ActiveScene?.Name);
    }

    [Theory]
    [InlineData(Breakage.Truncated)]
    [InlineData(Breakage.UnknownComponent)]
    [InlineData(Breakage.DanglingPrefab)]
    [InlineData(Breakage.WrongType)]
    public void ABrokenFirstLevelIsNamedOnScreenAndOnTheTerminalAndTheNextLevelIsPlayed(Breakage how)
    {
        // Only Level1 is broken, so Level2 is there to fall back on.
        var (runtime, host) = Start(BrokenContent.Copy(how, "Level1"));

        var notice = StepUntilNotice(runtime, host);

        Assert.Contains("关卡文件损坏，无法加载", notice);
        Assert.Contains("scenes/Level1.json", notice);
        Assert.Contains("即将进入下一关", notice);
        var terminal = alerts.ToString();
        Assert.Contains("scenes/Level1.json", terminal);
        // The exact fault is looked for on the terminal; the on-screen notice is checked for the
        // file and for what happens next.
        Assert.Contains(BrokenContent.Fault(how), terminal);
        Assert.Contains("goes on with 'Level2'", terminal);
        StepUntilScene(runtime, host, "Level2");
        host.Step();
        Assert.Equal(string.Empty, LevelLoadGuard.Instance!.NoticeText);
        // Levels are counted from zero here: Level2 is 1, so both the saved level and the manager
        // must have moved on with the skip.
        Assert.Equal(1, runtime.Preferences.GetCurrentLevel());
        Assert.Equal(1, runtime.FindObjectOfType<LevelManager>()!.currentSceneIndex);
        Assert.False(runtime.QuitRequested);
        // A broken level is reported as an alert and must not show up as an exception in the log.
        Assert.Equal(0, runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ABrokenNextLevelIsSkippedFromTheLevelEndToo()
    {
        var (runtime, host) = Start(BrokenContent.Copy(Breakage.DanglingPrefab, "Level2"));
        StepUntilScene(runtime, host, "Level1");
        host.Step(2);
        // Index 1 is the place of Level2, so the load requested next runs into the broken file.
        runtime.FindObjectOfType<LevelManager>()!.currentSceneIndex = 1;

        Observer.Instance!.OnLoadNextScene();
        var notice = StepUntilNotice(runtime, host);

        Assert.Contains("scenes/Level2.json", notice);
        // The failed load must leave the old scene active while the notice is up; Level3 follows
        // only afterwards, with saved level 2.
        Assert.Equal("Level1", runtime.Scenes.ActiveScene?.Name);
        StepUntilScene(runtime, host, "Level3");
        Assert.Equal(2, runtime.Preferences.GetCurrentLevel());
    }

    [Fact]
    public void WhenNoLevelLoadsTheNoticeSaysSoAndTheGameStopsWithAFailure()
    {
        // Breaks all scenes except the start-up one, so that no level is left to go on with.
        var levels = BrokenContent.LevelScenes();
        var (runtime, host) = Start(BrokenContent.Copy(Breakage.UnknownComponent, levels));

        // Each level gets its notice and its try; bounded whatever happens.
        for (var i = 0; i < 60 * 60 * 4 && !runtime.QuitRequested; i++)
            host.Step();

        // Tells a real quit from a loop that merely used up its 60 * 60 * 4 = 14,400 steps.
        Assert.True(runtime.QuitRequested, alerts.ToString());
        Assert.Equal(1, runtime.ExitCode);
        Assert.Contains("没有可以加载的关卡", LevelLoadGuard.Instance!.NoticeText);
        Assert.Contains("No level of the list can be loaded (", alerts.ToString());
        // No level ever became active, so the start-up scene is still the current one.
        Assert.Equal(GameConstants.PreloadSceneName, runtime.Scenes.ActiveScene?.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AHeadlessRunStopsOnALevelThatCannotLoadWithANonZeroExit(bool autoplay)
    {
        var content = BrokenContent.Copy(Breakage.Truncated,
            "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10");
        // Asks for three levels, but the run ends on the first failure, hence "0 of 1 levels won,
        // 1 failed" below: only levels tried are counted.
        string[] args = autoplay
            ? ["--headless", "--autoplay", "--levels", "3", "--content", content, "--data-dir", data, "--seed", "2"]
            : ["--headless", "--content", content, "--data-dir", data, "--seed", "2"];
        var (options, error) = LaunchOptions.Parse(args);
        Assert.True(options != null, error);
        var output = new StringWriter();
        var errors = new StringWriter();

        // Without a frame limit: only the failure can end these runs (a hang throws a timeout).
        var code = await Task.Run(() => GameLauncher.Run(options, new Terminal(output, errors))).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(1, code);
        Assert.Contains("scenes/Level1.json", errors.ToString());
        Assert.Contains("The headless run stops", errors.ToString());
        if (autoplay)
        {
            Assert.Contains("autoplay level 1: scene=Level1 result=unloadable", output.ToString());
            Assert.Contains("autoplay: 0 of 1 levels won, 1 failed", output.ToString());
        }
        else
        {
            // Without autoplay there is no result to report, so standard output stays empty and
            // the failure is found only among the errors and in the log.
            Assert.Equal(string.Empty, output.ToString());
        }
        // The failure must also reach the log file in the data folder, where it can be read after
        // the terminal is gone.
        Assert.Contains("scenes/Level1.json", File.ReadAllText(Path.Combine(data, LogFile.FileName)));
    }
}
