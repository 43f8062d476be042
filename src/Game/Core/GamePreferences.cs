/*
 * Gives the preference store typed accessors, so callers need not know key names, defaults or how
 * a value is encoded. The methods are extensions that hold no state: each call goes straight to
 * the store passed in, using a key from PreferenceKeys or, for tutorials, the caller's own text.
 * Flags are mostly kept as the integers 1 and 0, and enums as their integer values. Values are not
 * range-checked in either direction, so callers such as BonusLevelLoader check an index before
 * using it.
 */
using Palmstorm.Engine.Storage;

namespace Palmstorm.Game.Core;

/// <summary>Typed reads and writes of the game's preference keys, with each key's default on read.</summary>
public static class GamePreferences
{
    public static int GetAppLaunchesCount(this PreferenceStore p) => p.GetInt(PreferenceKeys.AppLaunchesCount, 0);

    public static void SetAppLaunchesCount(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.AppLaunchesCount, value);

    /// <summary>Index of the current level in the level list; 0 when absent.</summary>
    public static int GetCurrentLevel(this PreferenceStore p) => p.GetInt(PreferenceKeys.CurrentLevel, 0);

    public static void SetCurrentLevel(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.CurrentLevel, value);

    /// <summary>
    /// Only a stored 1 reads as true; an absent key, 0 or any other number such as 2 reads as
    /// false. The other integer flags below follow the same rule.
    /// </summary>
    public static bool GetIsLevelCirclePassed(this PreferenceStore p) => p.GetInt(PreferenceKeys.IsLevelCirclePassed, 0) == 1;

    public static void SetIsLevelCirclePassed(this PreferenceStore p, bool value) => p.SetInt(PreferenceKeys.IsLevelCirclePassed, value ? 1 : 0);

    /// <summary>The level number shown to the player; 1 when absent.</summary>
    public static int GetCurrentUILevel(this PreferenceStore p) => p.GetInt(PreferenceKeys.CurrentUILevel, 1);

    /// <summary>
    /// The number is stored as given. BonusLevelPanel's arithmetic expects counting from 1: level 3
    /// gives (3 - 1) % 4 = 2 and so qualifies for an offer.
    /// </summary>
    public static void SetCurrentUILevel(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.CurrentUILevel, value);

    /// <summary>
    /// The result is an index into the loader's bonus level list, and the list may have become
    /// shorter since it was saved. BonusLevelLoader.OnEnable resets an index outside the list to 0.
    /// </summary>
    public static int GetNextBonusLevel(this PreferenceStore p) => p.GetInt(PreferenceKeys.NextBonusLevel, 0);

    public static void SetNextBonusLevel(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.NextBonusLevel, value);

    /// <summary>
    /// The default 0 lies below the first UI level, 1, so with nothing saved the panel's "not the
    /// same level as last time" test passes and level 3 can make its first offer.
    /// </summary>
    public static int GetLastLevelShowedBonusLevelPanel(this PreferenceStore p) => p.GetInt(PreferenceKeys.LastLevelShowedBonusLevelPanel, 0);

    public static void SetLastLevelShowedBonusLevelPanel(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.LastLevelShowedBonusLevelPanel, value);

    /// <summary>
    /// Unlike the flags that return bool, this one hands back the raw integer, so the caller
    /// decides which values count as shown.
    /// </summary>
    public static int GetDailyRewardIsShowedToday(this PreferenceStore p) => p.GetInt(PreferenceKeys.DailyRewardIsShowedToday, 0);

    public static void SetDailyRewardIsShowedToday(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.DailyRewardIsShowedToday, value);

    /// <summary>The last collected daily reward's date as text; the minimum date's text when absent.</summary>
    public static string GetLastDailyRewardDate(this PreferenceStore p, string minimumDateText) =>
        p.GetString(PreferenceKeys.LastDailyRewardDate, minimumDateText);

    public static void SetLastDailyRewardDate(this PreferenceStore p, string value) => p.SetString(PreferenceKeys.LastDailyRewardDate, value);

    public static int GetMoney(this PreferenceStore p) => p.GetInt(PreferenceKeys.Money, GameConstants.DefaultMoney);

    public static void SetMoney(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.Money, value);

    public static int GetNextGunProgress(this PreferenceStore p) => p.GetInt(PreferenceKeys.NextGunProgress, 0);

    public static void SetNextGunProgress(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.NextGunProgress, value);

    public static int GetNextHandSkinProgress(this PreferenceStore p) => p.GetInt(PreferenceKeys.NextHandSkinProgress, 0);

    public static void SetNextHandSkinProgress(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.NextHandSkinProgress, value);

    public static bool IsGunUnlocked(this PreferenceStore p, GunType gun) => p.GetInt(PreferenceKeys.GunProgress(gun), 0) == 1;

    /// <summary>
    /// Writes the unlocked flag alone; the shop flag is set through SetGunInShop, so a caller that
    /// needs both must make both calls.
    /// </summary>
    public static void SetGunUnlocked(this PreferenceStore p, GunType gun, bool value) => p.SetInt(PreferenceKeys.GunProgress(gun), value ? 1 : 0);

    public static bool IsGunInShop(this PreferenceStore p, GunType gun) => p.GetInt(PreferenceKeys.GunProgressToShop(gun), 0) == 1;

    public static void SetGunInShop(this PreferenceStore p, GunType gun, bool value) => p.SetInt(PreferenceKeys.GunProgressToShop(gun), value ? 1 : 0);

    public static bool IsHandsSkinUnlocked(this PreferenceStore p, HandsSkin skin) => p.GetInt(PreferenceKeys.HandsSkinProgress(skin), 0) == 1;

    public static void SetHandsSkinUnlocked(this PreferenceStore p, HandsSkin skin, bool value) => p.SetInt(PreferenceKeys.HandsSkinProgress(skin), value ? 1 : 0);

    public static bool IsHandsSkinInShop(this PreferenceStore p, HandsSkin skin) => p.GetInt(PreferenceKeys.HandsSkinProgressToShop(skin), 0) == 1;

    public static void SetHandsSkinInShop(this PreferenceStore p, HandsSkin skin, bool value) => p.SetInt(PreferenceKeys.HandsSkinProgressToShop(skin), value ? 1 : 0);

    /// <summary>
    /// A third flag per skin, next to the unlocked and in-shop ones, with its own setter; neither
    /// of the other setters here calls it.
    /// </summary>
    public static bool IsHandsSkinCheckedInShop(this PreferenceStore p, HandsSkin skin) => p.GetInt(PreferenceKeys.HandsSkinIsCheckedInShop(skin), 0) == 1;

    public static void SetHandsSkinCheckedInShop(this PreferenceStore p, HandsSkin skin, bool value) => p.SetInt(PreferenceKeys.HandsSkinIsCheckedInShop(skin), value ? 1 : 0);

    /// <summary>
    /// The cast does not check the number: a stored 42 comes back as a GunType with no name. Since
    /// the integer is what is saved, renumbering the enum would change which power an existing save
    /// selects.
    /// </summary>
    public static GunType GetLastSelectedGun(this PreferenceStore p) => (GunType)p.GetInt(PreferenceKeys.LastSelectedGun, (int)GunType.FireGun);

    public static void SetLastSelectedGun(this PreferenceStore p, GunType gun) => p.SetInt(PreferenceKeys.LastSelectedGun, (int)gun);

    /// <summary>
    /// An absent key gives Standard (0), not None (9), so a new player starts with a usable skin.
    /// As with guns, the cast accepts numbers that the enum does not define.
    /// </summary>
    public static HandsSkin GetLastSelectedHandSkin(this PreferenceStore p) => (HandsSkin)p.GetInt(PreferenceKeys.LastSelectedHandSkin, (int)HandsSkin.Standard);

    public static void SetLastSelectedHandSkin(this PreferenceStore p, HandsSkin skin) => p.SetInt(PreferenceKeys.LastSelectedHandSkin, (int)skin);

    public static int GetCurrentPaletteIndex(this PreferenceStore p) => p.GetInt(PreferenceKeys.CurrentPaletteIndex, 0);

    public static void SetCurrentPaletteIndex(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.CurrentPaletteIndex, value);

    public static int GetNextPaletteProgress(this PreferenceStore p) => p.GetInt(PreferenceKeys.NextPaletteProgress, 0);

    public static void SetNextPaletteProgress(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.NextPaletteProgress, value);

    /// <summary>
    /// Music reads as off while the key is absent, so a default of "on" has to be written to the
    /// store before this is asked.
    /// </summary>
    public static bool GetMusicEnabled(this PreferenceStore p) => p.GetInt(PreferenceKeys.MusicEnabled, 0) == 1;

    public static void SetMusicEnabled(this PreferenceStore p, bool value) => p.SetInt(PreferenceKeys.MusicEnabled, value ? 1 : 0);

    /// <summary>Sound effects on; the key's absence marks the first run.</summary>
    public static bool GetSoundsEnabled(this PreferenceStore p) => p.GetInt(PreferenceKeys.SoundsEnabled, 0) == 1;

    public static void SetSoundsEnabled(this PreferenceStore p, bool value) => p.SetInt(PreferenceKeys.SoundsEnabled, value ? 1 : 0);

    public static bool GetHapticEnabled(this PreferenceStore p) => p.GetInt(PreferenceKeys.HapticEnabled, 0) == 1;

    public static void SetHapticEnabled(this PreferenceStore p, bool value) => p.SetInt(PreferenceKeys.HapticEnabled, value ? 1 : 0);

    /// <summary>The language the player chose in the settings panel; empty when never chosen.</summary>
    public static string GetLanguage(this PreferenceStore p) => p.GetString(PreferenceKeys.Language, string.Empty);

    public static void SetLanguage(this PreferenceStore p, string language) => p.SetString(PreferenceKeys.Language, language);

    /// <summary>Ads are on until the disabled mark is present.</summary>
    public static bool GetIsAdsEnabled(this PreferenceStore p) => !p.HasKey(PreferenceKeys.IsAdsEnabled);

    public static void DisableAds(this PreferenceStore p) => p.SetString(PreferenceKeys.IsAdsEnabled, PreferenceKeys.AdsDisabledText);

    /// <summary>True when a game-flow variant was chosen by hand (the key reads −1 otherwise).</summary>
    public static bool HasManualGameFlowConfig(this PreferenceStore p) => p.GetInt(PreferenceKeys.ManualGameFlowConfig, -1) != -1;

    /// <summary>
    /// Returns 0 when nothing was chosen, which looks the same as a chosen variant 0; ask
    /// HasManualGameFlowConfig first to tell them apart.
    /// </summary>
    public static int GetManualGameFlowConfig(this PreferenceStore p) => p.GetInt(PreferenceKeys.ManualGameFlowConfig, 0);

    public static void SetManualGameFlowConfig(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.ManualGameFlowConfig, value);

    /// <summary>
    /// Works like HasManualGameFlowConfig: -1 means no choice, so the getter below, which falls
    /// back to 0, needs this check before its result is taken as a choice.
    /// </summary>
    public static bool HasManualMidLevelInterstitialsConfig(this PreferenceStore p) => p.GetInt(PreferenceKeys.ManualMidLevelInterstitialsConfig, -1) != -1;

    public static int GetManualMidLevelInterstitialsConfig(this PreferenceStore p) => p.GetInt(PreferenceKeys.ManualMidLevelInterstitialsConfig, 0);

    public static void SetManualMidLevelInterstitialsConfig(this PreferenceStore p, int value) => p.SetInt(PreferenceKeys.ManualMidLevelInterstitialsConfig, value);

    public static bool GetRemoteLoggerEnabled(this PreferenceStore p) => p.GetInt(PreferenceKeys.RemoteLogger, 0) == 1;

    public static void SetRemoteLoggerEnabled(this PreferenceStore p, bool value) => p.SetInt(PreferenceKeys.RemoteLogger, value ? 1 : 0);

    public static bool IsStickmanGuideShown(this PreferenceStore p, int step) => p.GetInt(PreferenceKeys.StickmanGuide(step), 0) == 1;

    /// <summary>
    /// Marks one step as shown and offers no way to unmark it; the steps are tracked separately
    /// because the step number goes into the key.
    /// </summary>
    public static void SetStickmanGuideShown(this PreferenceStore p, int step) => p.SetInt(PreferenceKeys.StickmanGuide(step), 1);

    /// <summary>A tutorial's shown flag, keyed by the name of its scene object.</summary>
    public static bool IsTutorialShown(this PreferenceStore p, string tutorialObjectName) => p.GetInt(tutorialObjectName, 0) == 1;

    public static void SetTutorialShown(this PreferenceStore p, string tutorialObjectName) => p.SetInt(tutorialObjectName, 1);
}
