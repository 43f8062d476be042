/*
 * Tests how the game flow and mid-level interstitial settings are chosen between a pinned default,
 * a manual choice stored in the preferences and the remote document. Each test sets its static
 * fields or preferences first, then calls StartUp, which binds the services, loads a start-up
 * scene holding both config components and makes the publisher ready. Only after that do the
 * settings take their final values, read through the static members of the two components.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;

namespace Palmstorm.Game.Tests.Services.Game;

[Collection(GameStateCollection.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    private const string Remote = """{ "LevelsVariant": 1, "MidLevelInterstitials": 1 }""";

    /// <summary>
    /// Four separate lists, so Assert.Same can tell exactly which one was chosen, even where two
    /// have the same number of levels.
    /// </summary>
    private static readonly PlayableLevels Standard = FlowWorld.Levels(("S", true));
    private static readonly PlayableLevels WithCrowd = FlowWorld.Levels(("C1", true), ("C2", true));
    private static readonly PlayableLevels WithBoss = FlowWorld.Levels(("B", true));
    private static readonly PlayableLevels WithCrowdAndBoss = FlowWorld.Levels(("CB1", true), ("CB2", true), ("CB3", true));

    /// <summary>
    /// Static because the static scene builder reads them. They are read when the scene loads, so a
    /// test must change them before StartUp; the constructor puts them back for each test.
    /// </summary>
    private static bool pinned;
    private static GameFlowConfig flowDefault;
    private static MidLevelInterstitialsConfig midDefault;

    private readonly FlowWorld flow = new(("0Preload", StartUpScene), ("L1", FlowWorld.LevelScene()));

    public RemoteConfigTests()
    {
        pinned = false;
        flowDefault = GameFlowConfig.Standard;
        midDefault = MidLevelInterstitialsConfig.NoInterAfterControlPoint;
    }

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Builds the start-up scene anew at each load, with a level manager and both config components
    /// set from the static fields.
    /// </summary>
    private static void StartUpScene(Scene scene)
    {
        scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        var flowConfig = scene.CreateObject("RemoteGameFlowConfig").AddComponent<RemoteGameFlowConfig>();
        flowConfig.defaultConfig = flowDefault;
        flowConfig.forceUseDefaultConfig = pinned;
        flowConfig.standard = Standard;
        flowConfig.withCrowd = WithCrowd;
        flowConfig.withBoss = WithBoss;
        flowConfig.withCrowdAndBoss = WithCrowdAndBoss;
        var mid = scene.CreateObject("RemoteMidLevelInterstitialsConfig").AddComponent<RemoteMidLevelInterstitialsConfig>();
        mid.defaultConfig = midDefault;
        mid.forceUseDefaultConfig = pinned;
    }

    private LevelManager StartUp()
    {
        flow.BindServices(Remote);
        Assert.True(flow.Runtime.Scenes.LoadSceneNow("0Preload"));
        var manager = flow.Runtime.FindObjectOfType<LevelManager>()!;
        // Nothing is decided before the publisher is ready: even a pinned default or a stored
        // manual choice leaves both values at their starting point here.
        Assert.Equal(GameFlowConfig.Standard, RemoteGameFlowConfig.CurrentConfigValue);
        Assert.Equal(MidLevelInterstitialsConfig.NoInterAfterControlPoint, RemoteMidLevelInterstitialsConfig.CurrentConfigValue);
        // This is the step that makes the settings take effect, so the manager returned has the
        // chosen list.
        flow.MakePublisherReady();
        return manager;
    }

    [Fact]
    public void UnpinnedTheCrowdAndBossListIsPlayedWhateverTheRemoteSaysAndLevelScenesTakeIt()
    {
        var startUp = StartUp();

        Assert.Equal(GameFlowConfig.WithCrowdAndBoss, RemoteGameFlowConfig.CurrentConfigValue);
        Assert.Same(WithCrowdAndBoss.levels, startUp.playableLevels);
        // The remote document's 1 for the interstitials is followed, while its 1 for the levels
        // does not change the list.
        Assert.Equal(MidLevelInterstitialsConfig.InterAfterEveryControlPoint, RemoteMidLevelInterstitialsConfig.CurrentConfigValue);

        // The components survive the load; the level scene's manager takes the list in use.
        Assert.True(flow.Runtime.Scenes.LoadSceneNow("L1"));
        Assert.NotNull(RemoteGameFlowConfig.instance);
        Assert.Same(WithCrowdAndBoss.levels, flow.Runtime.FindObjectOfType<LevelManager>()!.playableLevels);
        flow.World.AssertNoExceptions();
    }

    [Fact]
    public void PinnedBothTakeTheirDefaultsAndTheStartUpGetsThePinnedList()
    {
        pinned = true;
        flowDefault = GameFlowConfig.WithCrowd;
        midDefault = MidLevelInterstitialsConfig.InterAfterEverySecondControlPoint;
        // Three sources now disagree: the stored choice 0 means no interstitials, the remote 1
        // means one after every control point, and the pinned default means every second. Only the
        // default winning gives the value expected below.
        flow.Prefs.SetManualMidLevelInterstitialsConfig(0);

        var startUp = StartUp();

        Assert.Equal(GameFlowConfig.WithCrowd, RemoteGameFlowConfig.CurrentConfigValue);
        Assert.Same(WithCrowd, RemoteGameFlowConfig.CurrentConfigLevels());
        Assert.Same(WithCrowd.levels, startUp.playableLevels);
        // Follows from the pinned list, which has the two levels C1 and C2.
        Assert.Equal(2, startUp.maxLevelCount);
        Assert.Equal(MidLevelInterstitialsConfig.InterAfterEverySecondControlPoint, RemoteMidLevelInterstitialsConfig.CurrentConfigValue);
    }

    [Fact]
    public void AManualMidLevelChoiceBeatsTheRemoteUntilItIsDroppedAndSwitchingCycles()
    {
        // Differs from the remote value of 1, so the first pair recorded shows which of the two
        // won.
        flow.Prefs.SetManualMidLevelInterstitialsConfig(2);
        StartUp();
        var seen = new List<(MidLevelInterstitialsConfig Value, int Stored)>
        {
            (RemoteMidLevelInterstitialsConfig.CurrentConfigValue, flow.Prefs.GetInt(PreferenceKeys.ManualMidLevelInterstitialsConfig)),
        };

        // Three switches go once round: from 2 to 0, then 1, then back to 2, with the stored
        // number following each time.
        for (var i = 0; i < 3; i++)
        {
            RemoteMidLevelInterstitialsConfig.SwitchConfigManual();
            seen.Add((RemoteMidLevelInterstitialsConfig.CurrentConfigValue, flow.Prefs.GetInt(PreferenceKeys.ManualMidLevelInterstitialsConfig)));
        }
        // Drops the manual choice: the preference goes to -1 and the value returns to the remote's
        // 1. The pairs in seen were recorded before this.
        RemoteMidLevelInterstitialsConfig.GetConfigFromServer();

        Assert.Equal(
            [
                (MidLevelInterstitialsConfig.InterAfterEverySecondControlPoint, 2),
                (MidLevelInterstitialsConfig.NoInterAfterControlPoint, 0),
                (MidLevelInterstitialsConfig.InterAfterEveryControlPoint, 1),
                (MidLevelInterstitialsConfig.InterAfterEverySecondControlPoint, 2),
            ],
            seen);
        Assert.False(RemoteMidLevelInterstitialsConfig.IsConfigManual());
        Assert.Equal(-1, flow.Prefs.GetInt(PreferenceKeys.ManualMidLevelInterstitialsConfig));
        Assert.Equal(MidLevelInterstitialsConfig.InterAfterEveryControlPoint, RemoteMidLevelInterstitialsConfig.CurrentConfigValue);
    }

    [Fact]
    public void SwitchingTheGameFlowByHandStoresZeroAndKeepsTheCrowdAndBossList()
    {
        StartUp();

        RemoteGameFlowConfig.SwitchConfigManual();

        Assert.True(RemoteGameFlowConfig.IsConfigManual());
        // Reads with -1 as the fallback, so a key that was never stored cannot pass for the
        // expected 0.
        Assert.Equal(0, flow.Prefs.GetInt(PreferenceKeys.ManualGameFlowConfig, -1));
        Assert.Equal(GameFlowConfig.WithCrowdAndBoss, RemoteGameFlowConfig.CurrentConfigValue);

        RemoteGameFlowConfig.GetConfigFromServer();
        Assert.False(RemoteGameFlowConfig.IsConfigManual());
    }

    [Fact]
    public void LoadingTheStartUpSceneAgainKeepsOneOfEachLivingComponent()
    {
        StartUp();
        var first = RemoteGameFlowConfig.instance;

        // The scene builder adds a second pair of config components; after one frame only one of
        // each may be left, and for the game flow it must be the first.
        Assert.True(flow.Runtime.Scenes.LoadSceneNow("0Preload"));
        flow.World.Step();

        var all = new List<RemoteGameFlowConfig>();
        flow.Runtime.FindObjectsOfType(all);
        var mids = new List<RemoteMidLevelInterstitialsConfig>();
        flow.Runtime.FindObjectsOfType(mids);
        Assert.Same(first, Assert.Single(all));
        Assert.Single(mids);
        // The reloaded scene has a new LevelManager, which must get the list in use although the
        // publisher became ready long before.
        Assert.Same(WithCrowdAndBoss.levels, flow.Runtime.FindObjectOfType<LevelManager>()!.playableLevels);
        flow.World.AssertNoExceptions();
    }
}
