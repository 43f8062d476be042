using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Ads;

/// <summary>
/// The game's facade over the channel's rewarded videos and interstitials: panels fill a callback list, ask for
/// an ad, and get exactly one answer; the lists are emptied after every result.
/// </summary>
public sealed class ADManager : Singleton<ADManager>
{
    public float interFreezeTime;
    public int minLevelToShowInter;

    [ContentIgnore] public Action? onInterAdShowedOrFailed;
    [ContentIgnore] public Action? onRewardedAdRewarded;
    [ContentIgnore] public Action? onRewardedAdFailedOrDiscarded;

    public bool AdsEnabled() => true;

    public bool IsAdReady(string place) => false;

    public bool IsRewardedReady() => true;

    public void ShowRewardedAd(string adsName)
    {
    }

    public void ShowInterstitialAd()
    {
    }

    public void ClearAdEvents()
    {
        onInterAdShowedOrFailed = null;
        onRewardedAdRewarded = null;
        onRewardedAdFailedOrDiscarded = null;
    }
}
