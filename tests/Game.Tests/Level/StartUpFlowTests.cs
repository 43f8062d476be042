using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Level;

[Collection(GameStateCollection.Name)]
public sealed class StartUpFlowTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("palmstorm-startup").FullName;

    public void Dispose()
    {
        GameServices.Current?.Dispose();
        GameServices.Bind(null, null);
        Directory.Delete(data, true);
    }

    private (GameRuntime Runtime, HeadlessHost Host) Launch()
    {
        var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "5"]);
        Assert.True(options != null, error);
        GameServices.Current?.Dispose();
        var settings = GameLauncher.DefaultServiceSettings(options) with { StartUpDelay = 0f, ResumeDelay = 0f };
        var runtime = GameLauncher.CreateRuntime(options, TextWriter.Null, settings);
        Assert.True(runtime.Scenes.LoadSceneNow(GameConstants.PreloadSceneName));
        return (runtime, new HeadlessHost(runtime));
    }

    private static void StepUntilLevel(GameRuntime runtime, HeadlessHost host)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (runtime.Scenes.ActiveScene!.Name == GameConstants.PreloadSceneName)
        {
            Assert.True(DateTime.UtcNow < deadline, "the level scene never became active");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void TheShippedStartUpLoadsTheFirstLevelAboutASecondAfterReadinessAndCountsEachLaunch()
    {
        var (runtime, host) = Launch();
        runtime.Time.TargetFrameRate = 30;
        host.Step();
        Assert.Equal(60, runtime.Time.TargetFrameRate);
        Assert.Equal(Ease.Linear, runtime.Tweens.DefaultEase);
        StepUntilLevel(runtime, host);
        var events = GameServices.Current!.Events.Entries;
        var ready = events.Single(e => e.Name == "ready").Time;
        var home = events.Single(e => e.Name == "app_home_show").Time;

        Assert.Equal("Level1", runtime.Scenes.ActiveScene!.Name);
        // The first level shows the native video of the start screen, though it has no upgrade buttons.
        Assert.Equal(["app_loading_show", "initialize", "ready", "app_home_show", "open_native_video"], events.Select(e => e.Name));
        Assert.InRange((home - ready).TotalSeconds, 0.95, 1.1);
        Assert.Equal(1, runtime.Preferences.GetAppLaunchesCount());

        // The level scene is playable: its hub found its level manager, which plays the configured list.
        host.Step(2);
        var manager = runtime.FindObjectOfType<LevelManager>()!;
        Assert.Same(manager, Observer.Instance!.levelManager);
        Assert.Equal(GameFlowConfig.WithCrowdAndBoss, RemoteGameFlowConfig.CurrentConfigValue);
        Assert.Same(RemoteGameFlowConfig.CurrentConfigLevels()!.levels, manager.playableLevels);
        Assert.NotNull(runtime.Scenes.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>());

        // A won level saves the next one of the list and the hub's next-scene event loads it.
        var hub = Observer.Instance!;
        hub.OnStartGame();
        hub.CallOnWinLevel(1f);
        host.StepSeconds(1.1f);
        Assert.Equal(1, runtime.Preferences.GetInt(PreferenceKeys.CurrentLevel, -1));
        Assert.False(runtime.Preferences.GetIsLevelCirclePassed());
        hub.OnLoadNextScene();
        host.Step();
        Assert.Equal("Level2", runtime.Scenes.ActiveScene!.Name);
        Assert.NotSame(hub, Observer.Instance);
        // The start closes the start screen's native video, reports the level's start to the channel and the
        // publisher; the settings panel opens the banner half a second in; the publisher hears of the win; the win
        // opens the native square under the win banner.
        Assert.Equal(["open_native_video", "close_ad", "level_start", "level_started", "open_ad", "level_completed", "ad_video_ready", "open_native_square", "play", "level_finish", "self_inGame", "self_power"],
            events.Skip(4).Take(12).Select(e => e.Name));
        Assert.Equal("banner", events[8].Attribute("placement"));
        Assert.Equal("1_Level1", events[9].Attribute("levelName"));
        Assert.Equal("1", events[13].Attribute("result"));
        Assert.Equal("cross_promotion_show", events[^1].Name);
        Assert.Equal(0, runtime.Log.ExceptionCount);
        runtime.Shutdown();

        var (second, secondHost) = Launch();
        StepUntilLevel(second, secondHost);
        Assert.Equal(2, second.Preferences.GetAppLaunchesCount());
        Assert.Contains("\"AppLaunchesCount\": 2", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
