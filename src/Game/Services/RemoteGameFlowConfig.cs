using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;

namespace Palmstorm.Game.Services;

/// <summary>
/// Which level list is played, from the publisher's remote configuration, a manual choice kept in the store,
/// or pinned in the scene to the default. Lives for the whole run.
/// </summary>
public sealed class RemoteGameFlowConfig : Component
{
    public const string PrefsManualGameFlowConfig = PreferenceKeys.ManualGameFlowConfig;
    public const string ConfigKey = "LevelsVariant";

    private static RemoteGameFlowConfig? _instance;

    public GameFlowConfig defaultConfig;
    public bool forceUseDefaultConfig;
    public PlayableLevels? standard;
    public PlayableLevels? withCrowd;
    public PlayableLevels? withBoss;
    public PlayableLevels? withCrowdAndBoss;

    /// <summary>The level manager that last received the list.</summary>
    [ContentIgnore] public LevelManager? levelManager;

    /// <summary>The variant in use; <see cref="GameFlowConfig.Standard"/> until the publisher is ready.</summary>
    [ContentIgnore] public GameFlowConfig currentConfigValue;

    /// <summary>The live component of the current runtime, or null.</summary>
    public static RemoteGameFlowConfig? instance => PersistentInstance.Live(_instance);

    public static GameFlowConfig CurrentConfigValue => instance?.currentConfigValue ?? GameFlowConfig.Standard;

    /// <summary>True when a variant was chosen by hand.</summary>
    public static bool IsConfigManual() => GameStatics.Runtime?.Preferences.HasManualGameFlowConfig() ?? false;

    /// <summary>The level list of the variant in use; null without the component or for an unknown variant.</summary>
    public static PlayableLevels? CurrentConfigLevels() => instance?.LevelsOf(instance.currentConfigValue);

    /// <summary>Drops the manual choice and takes the value from the publisher again.</summary>
    public static void GetConfigFromServer()
    {
        var current = instance;
        if (current == null)
            return;
        var prefs = current.Runtime.Preferences;
        prefs.SetManualGameFlowConfig(-1);
        prefs.Save();
        current.UpdateConfigValue();
    }

    /// <summary>Steps the variant on by one (wrapping to the first), keeps it as the manual choice and applies it.</summary>
    public static void SwitchConfigManual()
    {
        var current = instance;
        if (current == null)
            return;
        var next = (int)current.currentConfigValue + 1;
        if (next > (int)GameFlowConfig.WithCrowdAndBoss)
            next = 0;
        current.currentConfigValue = (GameFlowConfig)next;
        var prefs = current.Runtime.Preferences;
        prefs.SetManualGameFlowConfig(next);
        prefs.Save();
        current.UpdateConfigValue();
    }

    /// <summary>Reads the variant and hands its level list to the scene's level manager; the publisher's ready callback.</summary>
    public void UpdateConfigValue()
    {
        if (forceUseDefaultConfig)
        {
            currentConfigValue = defaultConfig;
        }
        else
        {
            var prefs = Runtime.Preferences;
            currentConfigValue = IsConfigManual()
                ? (GameFlowConfig)prefs.GetManualGameFlowConfig()
                : (GameFlowConfig)(GameServices.Publisher?.GetRemoteInt(ConfigKey, (int)defaultConfig) ?? (int)defaultConfig);
            // The crowd-and-boss list is the one played, whatever was read.
            currentConfigValue = GameFlowConfig.WithCrowdAndBoss;
        }
        // Also when pinned: the start-up load must come from the same list the level scenes take.
        levelManager = Runtime.FindObjectOfType<LevelManager>();
        if (levelManager == null)
            return;
        var levels = LevelsOf(currentConfigValue);
        if (levels == null)
            Log.Alert($"RemoteGameFlowConfig: no level list for the game flow {currentConfigValue}", LogType.Error);
        else
            levelManager.SetLevels(levels);
    }

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref _instance, this))
        {
            // The start-up scene came again: its new level manager needs the list in use.
            if (GameServices.Publisher?.IsReady ?? true)
                instance?.UpdateConfigValue();
            return;
        }
        var publisher = GameServices.Publisher;
        if (publisher != null)
            publisher.AddReadyCallback(UpdateConfigValue);
        else
            UpdateConfigValue();
    }

    private PlayableLevels? LevelsOf(GameFlowConfig config) => config switch
    {
        GameFlowConfig.Standard => standard,
        GameFlowConfig.WithCrowd => withCrowd,
        GameFlowConfig.WithBoss => withBoss,
        GameFlowConfig.WithCrowdAndBoss => withCrowdAndBoss,
        _ => null,
    };
}
