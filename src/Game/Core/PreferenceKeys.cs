namespace Palmstorm.Game.Core;

/// <summary>Every key the game reads from or writes to the preference store.</summary>
public static class PreferenceKeys
{
    public const string AppLaunchesCount = "AppLaunchesCount";
    public const string CurrentLevel = "currentLevel";
    public const string IsLevelCirclePassed = "circleLevelPassed";
    public const string CurrentUILevel = "currentUILevel";
    public const string NextBonusLevel = "NextBonusLevel";
    public const string LastLevelShowedBonusLevelPanel = "LastLevelShowedBonusLevelPanel";
    public const string DailyRewardIsShowedToday = "DailyRewardIsShowedToday";
    public const string LastDailyRewardDate = "LastDailyRewardDate";
    public const string Money = "Money";
    public const string DamageMultiplierUpgradeLevel = "DamageMultiplierUpgradeLevel";
    public const string MoneyBonusUpgradeLevel = "MoneyBonusUpgradeLevel";
    public const string PlayerHealthUpgradeLevel = "PlayerHealthUpgradeLevel";
    public const string NextGunProgress = "NextGunProgress";
    public const string NextHandSkinProgress = "NextHandSkinProgress";
    public const string LastSelectedGun = "LastSelectedGun";
    public const string LastSelectedHandSkin = "LastSelectedHandSkin";
    public const string CurrentPaletteIndex = "CurrentPaletteIndex";
    public const string NextPaletteProgress = "NextPaletteProgress";
    public const string MusicEnabled = "MusicEnabled";
    public const string SoundsEnabled = "SoundsEnabled";
    public const string HapticEnabled = "HapticEnabled";
    public const string Language = "Language";
    public const string IsAdsEnabled = "IsAdsEnabled";
    public const string ManualGameFlowConfig = "ManualGameFlowConfig";
    public const string ManualMidLevelInterstitialsConfig = "ManualMidLevelInterstitialsConfig";
    public const string RemoteLogger = "remoteLogger";

    /// <summary>Prefix of the first-run guide steps, followed by the step index 0 to 4.</summary>
    public const string StickmanGuidePrefix = "stickman_guid";

    public const string ProgressSuffix = "Progress";
    public const string ProgressToShopSuffix = "ProgressToShop";
    public const string IsCheckedInShopSuffix = "IsCheckedInShop";

    /// <summary>The text written under <see cref="IsAdsEnabled"/> once ads were bought off; only presence counts.</summary>
    public const string AdsDisabledText = "ads is disabled";

    private static readonly string[] GunProgressKeys = Build<GunType>(ProgressSuffix);
    private static readonly string[] GunProgressToShopKeys = Build<GunType>(ProgressToShopSuffix);
    private static readonly string[] SkinProgressKeys = Build<HandsSkin>(ProgressSuffix);
    private static readonly string[] SkinProgressToShopKeys = Build<HandsSkin>(ProgressToShopSuffix);
    private static readonly string[] SkinCheckedInShopKeys = Build<HandsSkin>(IsCheckedInShopSuffix);

    /// <summary>"FireGun" + "Progress": 1 once the power is unlocked for use.</summary>
    public static string GunProgress(GunType gun) => Pick(GunProgressKeys, gun, (int)gun, ProgressSuffix);

    /// <summary>The power's name + "ProgressToShop": 1 once it is offered in the shop.</summary>
    public static string GunProgressToShop(GunType gun) => Pick(GunProgressToShopKeys, gun, (int)gun, ProgressToShopSuffix);

    /// <summary>The skin's name + "Progress": 1 once it is unlocked for use.</summary>
    public static string HandsSkinProgress(HandsSkin skin) => Pick(SkinProgressKeys, skin, (int)skin, ProgressSuffix);

    public static string HandsSkinProgressToShop(HandsSkin skin) => Pick(SkinProgressToShopKeys, skin, (int)skin, ProgressToShopSuffix);

    public static string HandsSkinIsCheckedInShop(HandsSkin skin) => Pick(SkinCheckedInShopKeys, skin, (int)skin, IsCheckedInShopSuffix);

    public static string StickmanGuide(int step) => StickmanGuidePrefix + step.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level key of an upgrade; null for a value outside the enumeration.</summary>
    public static string? UpgradeLevel(UpgradeType type) => type switch
    {
        UpgradeType.DamageMultiplierUpgrade => DamageMultiplierUpgradeLevel,
        UpgradeType.MoneyBonusUpgrade => MoneyBonusUpgradeLevel,
        UpgradeType.PlayerHealthUpgrade => PlayerHealthUpgradeLevel,
        _ => null,
    };

    // Keys are built once so the per-frame readers do not concatenate.
    private static string[] Build<TEnum>(string suffix) where TEnum : struct, Enum
    {
        var values = Enum.GetValues<TEnum>();
        var keys = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
            keys[i] = values[i].ToString() + suffix;
        return keys;
    }

    // The value's name is only spelled out for a value beyond the table, so a lookup allocates nothing.
    private static string Pick<TEnum>(string[] keys, TEnum value, int index, string suffix) where TEnum : struct, Enum =>
        (uint)index < (uint)keys.Length ? keys[index] : value.ToString() + suffix;
}
