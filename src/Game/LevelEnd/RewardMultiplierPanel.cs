using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.LevelEnd;

/// <summary>The offer after a win to double the level's coins by a video; it credits the coins either way.</summary>
public sealed class RewardMultiplierPanel : Component
{
    /// <summary>Placement of the doubling video.</summary>
    public const string Placement = "level_win_mfzs";

    /// <summary>Below this UI level (the level about to be played) a plain reward comes with an interstitial.</summary>
    public const int InterstitialBelowLevel = 5;

    public RewardedPanel? rewardedPanel;
    public Text? additionalRewardText;

    [ContentIgnore] public Action? OnAccepted;
    [ContentIgnore] public Action? OnDiscarded;

    // One credit per offer: a late second answer must not pay again.
    private bool credited;

    // The offer's answers, made with the panel rather than at each win.
    private readonly Action showAdNTryMultiplyReward;
    private readonly Action getNormalReward;

    public RewardMultiplierPanel()
    {
        showAdNTryMultiplyReward = ShowAdNTryMultiplyReward;
        getNormalReward = GetNormalReward;
    }

    public Text? AdditionalRewardText => additionalRewardText;

    /// <summary>Shows the offer; <paramref name="onRewardMultiplied"/> or <paramref name="onRewardDiscarded"/> runs after the coins are credited.</summary>
    public void StartCount(Action onRewardMultiplied, Action onRewardDiscarded)
    {
        OnAccepted = onRewardMultiplied;
        OnDiscarded = onRewardDiscarded;
        credited = false;
        GameObject.SetActive(true);
        if (rewardedPanel == null)
        {
            Runtime.Log.Error($"RewardMultiplierPanel '{Name}' has no rewardedPanel; the plain reward is credited.");
            GetNormalReward();
            return;
        }
        rewardedPanel.ShowPanel();
        rewardedPanel.StartCount(showAdNTryMultiplyReward, getNormalReward, Placement);
    }

    /// <summary>The video button: asks for the doubling video.</summary>
    public void ShowAdNTryMultiplyReward() => OfferAds.ShowRewarded(Placement, GetMultipliedReward, GetNormalReward);

    /// <summary>Declined, failed or timed out: the plain reward.</summary>
    public void GetNormalReward()
    {
        if (credited)
            return;
        credited = true;
        if (PlayerProgress.CurrentUILevel() < InterstitialBelowLevel || GunProgress.IsAllGunsUnlockedToShop())
            OfferAds.ShowInterstitial(null);
        PlayerProgress.GetRewardForCurrentLevel(1);
        OnDiscarded?.Invoke();
    }

    /// <summary>The video paid out: twice the reward.</summary>
    public void GetMultipliedReward()
    {
        if (credited)
            return;
        credited = true;
        rewardedPanel?.ShowPanel();
        PlayerProgress.GetRewardForCurrentLevel(2);
        OnAccepted?.Invoke();
    }
}
