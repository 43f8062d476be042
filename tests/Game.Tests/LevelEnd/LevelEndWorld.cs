using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Launch;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Progression;
using Palmstorm.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.LevelEnd;

/// <summary>
/// A level's core singletons, enemies worth a known reward, and the shipped level-end prefab, on a headless
/// host. Videos wait on the channel stand-in until the test ends them, as the in-window overlay would.
/// </summary>
internal sealed class LevelEndWorld
{
    /// <param name="laterInTheRun">Keeps what the level end remembers for the whole run (the boost videos), as the
    /// next level of the same run does.</param>
    public LevelEndWorld(int uiLevel = 1, int gunProgress = 0, int iceGunLevels = 3, bool allGunsFree = false, bool laterInTheRun = false)
    {
        World = new TestWorld();
        // The channel stand-in as the window drives it: a video waits on screen until the test ends it.
        var services = OutsideServices.CreateStandIns(new ServiceSettings(), World.Runtime);
        GameServices.Bind(World.Runtime, services);
        Channel = (ChannelStandIn)services.Channel;
        Channel.AttachWindow();
        World.Runtime.Preferences.SetCurrentUILevel(uiLevel);
        World.Runtime.Preferences.SetNextGunProgress(gunProgress);
        if (!laterInTheRun)
            RewardedPanel.videoCount = 0;
        GunProgressPanel.tj_power = string.Empty;
        GunProgressPanel.tj_progress = string.Empty;
        World.Add<RewardProbe>("Enemy").reward = 10;
        World.Add<RewardProbe>("Enemy").reward = 20;
        var core = World.Create("Core");
        core.SetActive(false);
        Observer = core.AddComponent<Observer>();
        core.AddComponent<UsefulMethods>();
        core.AddComponent<GameConstants>();
        Ads = core.AddComponent<ADManager>();
        var progress = core.AddComponent<PlayerProgress>();
        progress.progressionData = ProgressionWorld.Data(guns: allGunsFree
            ? [.. Enum.GetValues<GunType>().Select(g => (g, 0))]
            : [(GunType.FireGun, 0), (GunType.IceGun, iceGunLevels), (GunType.WaterGun, 4)]);
        core.AddComponent<GunProgress>();
        core.AddComponent<PlayerWallet>();
        Statistics = core.AddComponent<LevelStatisticsProbe>();
        core.SetActive(true);

        var (options, error) = LaunchOptions.Parse([]);
        Assert.True(options != null, error);
        var library = new ContentLibrary(options.ContentRoot, World.Runtime);
        library.RegisterAssembly(typeof(WinPanel).Assembly);
        Root = World.Runtime.Instantiate(library.GetPrefab("prefabs/LevelEnd/LevelEnd"));
        World.Step();
        Observer.OnLoadNextScene += () => NextSceneLoads++;
        Observer.OnRestartScene += () => Restarts++;
        Observer.IsGameLaunched = true;
    }

    public TestWorld World { get; }

    public Observer Observer { get; }

    public ADManager Ads { get; }

    public ChannelStandIn Channel { get; }

    public LevelStatisticsProbe Statistics { get; }

    /// <summary>Coins the two enemies are worth.</summary>
    public const int Reward = 30;

    public GameObject Root { get; }

    public int NextSceneLoads { get; private set; }

    public int Restarts { get; private set; }

    public int Money => PlayerWallet.GetCurrentMoney();

    public int UiLevel => World.Runtime.Preferences.GetCurrentUILevel();

    public WinPanel WinPanel => Find<WinPanel>();

    public RewardedPanel Multiplier => Find<RewardMultiplierPanel>().rewardedPanel!;

    public GunProgressPanel GunPanel => Find<GunProgressPanel>();

    public LevelProgressStats Stats => Find<LevelProgressStats>();

    public T Find<T>() where T : Component => Root.GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>Wins through the hub's delayed win, as the finish does (the UI level advances after the win).</summary>
    public void Win()
    {
        Observer.CallOnWinLevel(0f);
        World.Step(2);
    }

    public void Lose()
    {
        Observer.CallOnLoseLevel();
        World.Step();
    }

    /// <summary>Presses and releases the pointer on the middle of the button, through the real UI path.</summary>
    public void Click(Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.Name} is not shown");
        var centre = button.RectTransform().ScreenRect.Center;
        World.Input.PointerDown(centre);
        World.Step();
        World.Input.PointerUp(centre);
        World.Step();
    }

    public void RewardedVideoPaysOut() => EndVideo(watchedToEnd: true);

    public void RewardedVideoFails() => EndVideo(watchedToEnd: false);

    private void EndVideo(bool watchedToEnd)
    {
        // A late answer, with nothing on screen any more, changes nothing: the channel has already answered.
        // Cards opened on the way (the decline's "level_win") are closed first, as a player would.
        while (Channel.CurrentShowing is { Kind: AdKind.Interstitial } card)
            Channel.Finish(card, watchedToEnd: false);
        var showing = Channel.CurrentShowing;
        if (showing != null)
            Channel.Finish(showing, watchedToEnd);
        World.Step();
    }

}

/// <summary>Records the level-finish statistics and the custom events' names.</summary>
internal sealed class LevelStatisticsProbe : Component, ILevelStatistics
{
    public List<(string Level, string Result)> Finishes { get; } = [];

    public List<string> Events { get; } = [];

    public void LevelFinish(string uiLevel, string result) => Finishes.Add((uiLevel, result));

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, string>> attributes) => Events.Add(name);
}

internal static class ButtonExtensions
{
    public static RectTransform RectTransform(this Button button) => (RectTransform)button.Transform;
}
