using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;
using Palmstorm.Game.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Ads;

/// <summary>
/// The game's facade over the channel's rewarded videos and interstitials: panels fill a callback list, ask for
/// an ad, and get exactly one answer; the lists are emptied after every result.
/// </summary>
public sealed class ADManager : Singleton<ADManager>
{
    public const string InterstitialsTimerKey = "InterstitialsTimer";
    public const string InterstitialsLevelsKey = "InterstitialsLevels";
    public const string AdVideoReadyEvent = "ad_video_ready";
    public const string AdPositionAttribute = "ad_pos";

    private static ADManager? _persistent;

    /// <summary>Seconds of real time interstitials stay frozen after one was shown or a video paid out.</summary>
    public float interFreezeTime;

    /// <summary>Taken from the remote configuration; nothing reads it.</summary>
    public int minLevelToShowInter;

    [ContentIgnore] public Action? onInterAdShowedOrFailed;
    [ContentIgnore] public Action? onRewardedAdRewarded;
    [ContentIgnore] public Action? onRewardedAdFailedOrDiscarded;

    [ContentIgnore] public bool isInterFreezed;
    [ContentIgnore] public int interRetryAttempt;
    [ContentIgnore] public int bannerRetryAttempt;

    private RoutineHandle freezeInterShow;
    private readonly Action<int> onRewardedResult;

    public ADManager()
    {
        // Each list starts with a handler that names itself, so a result nobody waited for still shows in the log.
        onInterAdShowedOrFailed = LogInterAdShowedOrFailed;
        onRewardedAdRewarded = LogRewardedAdRewarded;
        onRewardedAdFailedOrDiscarded = LogRewardedAdFailedOrDiscarded;
        onRewardedResult = OnRewardedResult;
    }

    /// <summary>True unless the key "IsAdsEnabled" exists (ads bought off).</summary>
    public bool AdsEnabled() => Runtime.Preferences.GetIsAdsEnabled();

    /// <summary>Marks ads as bought off.</summary>
    public void DisableInterAndBannerAds()
    {
        Runtime.Preferences.DisableAds();
        Runtime.Preferences.Save();
    }

    /// <summary>Whether the channel has an ad for the placement; a ready one is reported as "ad_video_ready".</summary>
    public bool IsAdReady(string place)
    {
        var channel = GameServices.Channel;
        if (channel == null || !channel.IsAdReady(place))
            return false;
        channel.SendEvent(AdVideoReadyEvent, (AdPositionAttribute, place));
        return true;
    }

    /// <summary>Always true: controls that wait for a video stay usable.</summary>
    public bool IsRewardedReady() => true;

    /// <summary>The rewarded placement of a free upgrade.</summary>
    public static string UpgradePlacementBy(UpgradeType upgradeType) => upgradeType switch
    {
        UpgradeType.DamageMultiplierUpgrade => AdPlacements.DamageUpgrade,
        UpgradeType.MoneyBonusUpgrade => AdPlacements.MoneyBonusUpgrade,
        UpgradeType.PlayerHealthUpgrade => AdPlacements.HealthUpgrade,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeType), upgradeType, "Unexpected upgrade type."),
    };

    /// <summary>Opens the placement's rewarded video; its answer runs the rewarded or the failed-or-discarded list.</summary>
    public void ShowRewardedAd(string adsName)
    {
        Log.Error("SHOW REWARDED VIDEO AD === " + adsName);
        var channel = GameServices.Channel;
        if (channel == null)
        {
            Log.Warning("ADManager: there is no channel service; the rewarded video counts as failed");
            OnRewardedVideoAdShowFailedEvent();
            return;
        }
        channel.OpenAd(adsName, onRewardedResult);
    }

    /// <summary>Answers an interstitial request at once: shown (and freezing the next ones) unless frozen or ads are off.</summary>
    public void ShowInterstitialAd()
    {
        var enabled = AdsEnabled();
        if (enabled && !isInterFreezed)
        {
            Log.Info("SHOW INTERSTITIAL AD");
            OnInterstitialAdClosedEvent();
            return;
        }
        if (isInterFreezed)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "INTERSTITIAL AD FREEZED (freeze time == {0})", interFreezeTime));
        if (!enabled)
            Log.Info("INTERSTITIAL AD DISABLED");
        CallInterShownOrFailedAndClearEvents();
    }

    /// <summary>Starts the freeze again from its full time.</summary>
    public void FreezeInterShow()
    {
        isInterFreezed = true;
        if (!freezeInterShow.IsNone)
            StopRoutine(freezeInterShow);
        freezeInterShow = StartRoutine(Unfreeze());
    }

    public void ClearAdEvents()
    {
        onInterAdShowedOrFailed = null;
        onRewardedAdRewarded = null;
        onRewardedAdFailedOrDiscarded = null;
    }

    public void CallInterShownOrFailedAndClearEvents()
    {
        try
        {
            onInterAdShowedOrFailed?.Invoke();
        }
        finally
        {
            ClearAdEvents();
        }
    }

    /// <summary>Takes the freeze time and the level threshold from the remote configuration, keeping the current values as defaults.</summary>
    public void UpdateADConfig()
    {
        var publisher = GameServices.Publisher;
        if (publisher == null)
            return;
        interFreezeTime = publisher.GetRemoteFloat(InterstitialsTimerKey, interFreezeTime);
        minLevelToShowInter = publisher.GetRemoteInt(InterstitialsLevelsKey, minLevelToShowInter);
    }

    public void OnInterstitialAdClosedEvent()
    {
        interRetryAttempt = 0;
        Log.Info("Interstitial ad showed.");
        try
        {
            onInterAdShowedOrFailed?.Invoke();
        }
        finally
        {
            ClearAdEvents();
            FreezeInterShow();
        }
    }

    public void OnRewardedVideoAdRewardedEvent()
    {
        Log.Info("Rewarded ad rewarded.");
        try
        {
            onRewardedAdRewarded?.Invoke();
        }
        finally
        {
            ClearAdEvents();
            FreezeInterShow();
        }
    }

    public void OnRewardedVideoAdShowFailedEvent() => RunFailedOrDiscarded();

    public void OnRewardedVideoAdClosedEvent() => RunFailedOrDiscarded();

    public void OnRewardedVideoAvailabilityChangedEvent(bool available) =>
        Log.Info(available ? "Rewarded ad available." : "Rewarded ad not available");

    // Hooks of a real ad network's set-up; the channel does all of it here.
    public void InitializeIronSource()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void LoadBanner()
    {
    }

    public void SubscribeToHandleRewardedAd()
    {
    }

    public void SubscribeToHandleBannerAd()
    {
    }

    public void SubscribeToHandleInterstitialAd()
    {
    }

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref _persistent, this))
            return;
        // Kept across levels: found once in the small start-up scene rather than in Level1's win.
        FindInstanceNow();
        var publisher = GameServices.Publisher;
        if (publisher == null)
            return;
        publisher.AddReadyCallback(UpdateADConfig);
        publisher.AddReadyCallback(InitializeIronSource);
    }

    private void OnRewardedResult(int result)
    {
        if (result == AdResult.Success)
            OnRewardedVideoAdRewardedEvent();
        else
            RunFailedOrDiscarded();
    }

    private void RunFailedOrDiscarded()
    {
        try
        {
            onRewardedAdFailedOrDiscarded?.Invoke();
        }
        finally
        {
            ClearAdEvents();
        }
    }

    private IEnumerator Unfreeze()
    {
        yield return new WaitForSecondsRealtime(interFreezeTime);
        isInterFreezed = false;
        freezeInterShow = RoutineHandle.None;
    }

    private void LogInterAdShowedOrFailed() => Log.Info(nameof(onInterAdShowedOrFailed));

    private void LogRewardedAdRewarded() => Log.Info(nameof(onRewardedAdRewarded));

    private void LogRewardedAdFailedOrDiscarded() => Log.Info(nameof(onRewardedAdFailedOrDiscarded));
}
