namespace Palmstorm.Game.Ads;

/// <summary>Every placement name the game passes to the channel, with what it is for.</summary>
public static class AdPlacements
{
    /// <summary>Rewarded: the level reward paid twice over after a win.</summary>
    public const string LevelWinReward = "level_win_mfzs";

    /// <summary>Rewarded: the shop's free coins, +1000.</summary>
    public const string ShopCoins = "coin_mfzs";

    /// <summary>Rewarded: the level end unlocks the power in progress.</summary>
    public const string UnlockGun = "dj_mfzs";

    /// <summary>Rewarded: the level end's first boost of the next power's progress.</summary>
    public const string GunProgressBoost = "mission_mfzs";

    /// <summary>Rewarded: the level end's later boosts of the next power's progress.</summary>
    public const string GunProgressExtraBoost = "extra_mfzs";

    /// <summary>Rewarded: the shop unlocks the clicked power.</summary>
    public const string ShopGun = "shop_mfzs";

    /// <summary>Rewarded: one free damage upgrade level.</summary>
    public const string DamageUpgrade = "skin_mfzs";

    /// <summary>Rewarded: one free money-bonus upgrade level.</summary>
    public const string MoneyBonusUpgrade = "home_mfzs";

    /// <summary>Rewarded: one free health upgrade level.</summary>
    public const string HealthUpgrade = "gift_mfzs";

    /// <summary>Rewarded, opened directly with its own result: the offered power lent for the next level.</summary>
    public const string TryGun = "upgrade_dj_mfzs";

    /// <summary>Full-screen, opened directly: a rewarded offer declined, when open at the current UI level.</summary>
    public const string LevelWin = "level_win";

    /// <summary>Full-screen, opened directly: the restart after a loss, when open at the current UI level.</summary>
    public const string LevelFail = "level_fail";

    /// <summary>Full-screen, opened directly: the quit screen, when open at the current UI level.</summary>
    public const string ExitGame = AdsName.exit_game;

    /// <summary>Full-screen, opened directly: the shop's tab button.</summary>
    public const string GameIn = "game_in";

    /// <summary>Banner, opened by the settings panel.</summary>
    public const string Banner = "banner";

    /// <summary>Native ad in a square, opened by <see cref="OriginAdsRect.ShowAds"/>.</summary>
    public const string LoadMsg = AdsName.load_msg;

    /// <summary>Native video in the push-item rectangle, opened by <see cref="OriginAdsRect.PushVisible"/>.</summary>
    public const string MiniVideo = "mini_video";
}
