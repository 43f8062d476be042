using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Services;

/// <summary>
/// Whether interstitials are shown between control points, from the publisher's remote configuration, a manual
/// choice kept in the store, or pinned in the scene to the default. Lives for the whole run.
/// </summary>
public sealed class RemoteMidLevelInterstitialsConfig : Component
{
    public const string PrefsManualMidLevelInterstitialsConfig = PreferenceKeys.ManualMidLevelInterstitialsConfig;
    public const string ConfigKey = "MidLevelInterstitials";

    private static RemoteMidLevelInterstitialsConfig? _instance;

    public MidLevelInterstitialsConfig defaultConfig;
    public bool forceUseDefaultConfig;

    /// <summary>The variant in use; none until the publisher is ready.</summary>
    [ContentIgnore] public MidLevelInterstitialsConfig currentConfigValue;

    /// <summary>The live component of the current runtime, or null.</summary>
    public static RemoteMidLevelInterstitialsConfig? instance => PersistentInstance.Live(_instance);

    public static MidLevelInterstitialsConfig CurrentConfigValue => instance?.currentConfigValue ?? MidLevelInterstitialsConfig.NoInterAfterControlPoint;

    public static bool IsConfigManual() => GameStatics.Runtime?.Preferences.HasManualMidLevelInterstitialsConfig() ?? false;

    /// <summary>Drops the manual choice and takes the value from the publisher again.</summary>
    public static void GetConfigFromServer()
    {
        var current = instance;
        if (current == null)
            return;
        var prefs = current.Runtime.Preferences;
        prefs.SetManualMidLevelInterstitialsConfig(-1);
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
        if (next > (int)MidLevelInterstitialsConfig.InterAfterEverySecondControlPoint)
            next = 0;
        current.currentConfigValue = (MidLevelInterstitialsConfig)next;
        var prefs = current.Runtime.Preferences;
        prefs.SetManualMidLevelInterstitialsConfig(next);
        prefs.Save();
        current.UpdateConfigValue();
    }

    /// <summary>Reads the variant in use; the publisher's ready callback.</summary>
    public void UpdateConfigValue()
    {
        if (forceUseDefaultConfig)
            currentConfigValue = defaultConfig;
        else if (IsConfigManual())
            currentConfigValue = (MidLevelInterstitialsConfig)Runtime.Preferences.GetManualMidLevelInterstitialsConfig();
        else
            currentConfigValue = (MidLevelInterstitialsConfig)(GameServices.Publisher?.GetRemoteInt(ConfigKey, (int)defaultConfig) ?? (int)defaultConfig);
    }

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref _instance, this))
            return;
        var publisher = GameServices.Publisher;
        if (publisher != null)
            publisher.AddReadyCallback(UpdateConfigValue);
        else
            UpdateConfigValue();
    }
}
