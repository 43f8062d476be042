using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.LevelEnd;

/// <summary>
/// The win screen's progress towards the next power, with a video offer to boost it or, once it is earned, to
/// take the power at once. Closing it runs what the win sequence handed over: the next level's load.
/// </summary>
public sealed class GunProgressPanel : Component, IPowerProgressStatistics
{
    /// <summary>From this UI level on the panel makes its video offers.</summary>
    public const int FirstLevelWithOffers = 6;

    /// <summary>Up to this UI level closing the panel needs no interstitial.</summary>
    public const int LastLevelWithoutInterstitial = 3;

    public const string UnlockPlacement = "dj_mfzs";
    public const string MissionPlacement = "mission_mfzs";
    public const string ExtraPlacement = "extra_mfzs";

    private const float UnlockCloseDelay = 2f;
    private const float BoostCloseDelay = 2f;

    /// <summary>Name of the last boosted power, for the statistics sent when the next level loads.</summary>
    public static string tj_power = string.Empty;

    /// <summary>Boost step of the last boost ("1", "2", or "3" when it finished the power).</summary>
    public static string tj_progress = string.Empty;

    public GameObject? container;
    public RewardedPanel? boostRewardedPanel;
    public RewardedPanel? unlockRewardedPanel;
    public NextGunProgressBar? nextGunProgress;
    public GunType progressedGunType;

    [ContentIgnore] public Action? onPanelHandled;

    private bool closed;

    string IPowerProgressStatistics.tj_power
    {
        get => tj_power;
        set => tj_power = value;
    }

    string IPowerProgressStatistics.tj_progress
    {
        get => tj_progress;
        set => tj_progress = value;
    }

    protected override void Start()
    {
        if (!GunProgress.IsAllGunsUnlockedToShop())
        {
            nextGunProgress?.Initialize();
            progressedGunType = GunProgress.NextGunToUnlockToShop();
        }
        container?.SetActive(false);
    }

    /// <summary>Shows the panel, or runs <paramref name="onHandled"/> at once when every power is already in the shop.</summary>
    public void TryShowPanel(Action? onHandled)
    {
        onPanelHandled = onHandled;
        closed = false;
        if (GunProgress.IsAllGunsUnlockedToShop())
        {
            Close();
            return;
        }
        ShowPanel();
    }

    public void ShowPanel()
    {
        SoundsManager.Instance?.new_powerSound();
        container?.SetActive(true);
        StartRoutine(UpdateBarNextFrame());
        var level = PlayerProgress.CurrentUILevel();
        Runtime.Log.Info("PlayerProgress.CurrentUILevel() === " + level.ToString(CultureInfo.InvariantCulture));
        if (level < FirstLevelWithOffers)
            return;
        if (GunProgress.NextGunProgress() != 0)
        {
            if (boostRewardedPanel == null)
                return;
            boostRewardedPanel.ShowPanel();
            boostRewardedPanel.StartCount(TryBoostGunProgress, ShowInterAndClose, RewardedPanel.videoCount > 0 ? MissionPlacement : ExtraPlacement);
        }
        else
        {
            ShowUnlockOffer(UnlockPlacement);
        }
    }

    /// <summary>The unlock offer's video button.</summary>
    public void TryUnlockGun() => OfferAds.ShowRewarded(UnlockPlacement, UnlockWatched, Close);

    /// <summary>The boost offer's video button; the panel has already counted the video.</summary>
    public void TryBoostGunProgress() =>
        OfferAds.ShowRewarded(RewardedPanel.videoCount > 1 ? ExtraPlacement : MissionPlacement, BoostWatched, Close);

    /// <summary>Declined or timed out: an interstitial first from level 4 on, then close.</summary>
    public void ShowInterAndClose()
    {
        if (PlayerProgress.CurrentUILevel() <= LastLevelWithoutInterstitial)
            Close();
        else
            OfferAds.ShowInterstitial(Close);
    }

    /// <summary>Hides the panel and leads on; only once per showing, whichever path gets here first.</summary>
    public void Close()
    {
        if (closed)
            return;
        closed = true;
        container?.SetActive(false);
        onPanelHandled?.Invoke();
    }

    private IEnumerator UpdateBarNextFrame()
    {
        yield return null;
        nextGunProgress?.UpdateProgress();
    }

    private void ShowUnlockOffer(string placement)
    {
        if (unlockRewardedPanel == null)
            return;
        unlockRewardedPanel.ShowPanel();
        unlockRewardedPanel.StartCount(TryUnlockGun, ShowInterAndClose, placement);
    }

    private void UnlockWatched()
    {
        GunProgress.Instance?.UnlockGunToUse(progressedGunType);
        unlockRewardedPanel?.HidePanel();
        Later(UnlockCloseDelay, realtime: false);
    }

    private void BoostWatched()
    {
        tj_power = progressedGunType.ToString();
        tj_progress = RewardedPanel.videoCount.ToString(CultureInfo.InvariantCulture);
        if (RewardedPanel.videoCount > 1)
            boostRewardedPanel?.HidePanel();
        nextGunProgress?.Initialize();
        GunProgress.Instance?.UpdateNextGunProgress();
        nextGunProgress?.UpdateProgress();
        var progress = GunProgress.NextGunProgress();
        Runtime.Log.Info("boostRewardedPanel GunProgress.NextGunProgress() " + progress.ToString(CultureInfo.InvariantCulture));
        if (progress != 0)
        {
            Runtime.Log.Info(" boostRewardedPanel.videoCount222=== " + RewardedPanel.videoCount.ToString(CultureInfo.InvariantCulture));
            if (RewardedPanel.videoCount >= 2)
            {
                Later(BoostCloseDelay, realtime: true);
                RewardedPanel.videoCount = 0;
            }
            return;
        }
        tj_progress = "3";
        // This boost offer is over: the next power's first boost must count as a first one, not as the second.
        RewardedPanel.videoCount = 0;
        // The boost offer has nothing left to boost; leaving it up beside the unlock offer would offer a dead video.
        boostRewardedPanel?.StopNHide();
        ShowUnlockOffer(string.Empty);
    }

    private void Later(float delay, bool realtime)
    {
        var delays = UsefulMethods.Instance;
        if (delays == null)
        {
            Close();
            return;
        }
        if (realtime)
            delays.DelayedCallRealtime(delay, Close);
        else
            delays.DelayedCall(delay, Close);
    }
}
