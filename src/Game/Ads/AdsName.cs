using Palmstorm.Game.Core;

namespace Palmstorm.Game.Ads;

/// <summary>Placement names and keys shared by the panels that open ads directly.</summary>
public static class AdsName
{
    public const string load_msg = "load_msg";
    public const string exit_game = "exit_game";
    public const string stickman_guid = PreferenceKeys.StickmanGuidePrefix;

    /// <summary>Whether this is a test build (shows the settings panel's level input); set by <see cref="OriginAdsRect"/>.</summary>
    public static bool isTest;
}
