using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.LevelEnd;

/// <summary>
/// The level end's calls into the ad facade and the channel. A scene without a facade answers every request at
/// once as not ready or failed, so an offer always leads on.
/// </summary>
public static class OfferAds
{
    /// <summary>The native square under the win and loss panels.</summary>
    public const string LoadMsg = "load_msg";

    /// <summary>Size rate of the native square, as every panel asks for it.</summary>
    public const float LoadMsgRate = 0.8f;

    public static bool IsAdReady(string placement) => ADManager.Instance?.IsAdReady(placement) ?? false;

    /// <summary>Adds both handlers to the facade's one-shot lists, then asks for the video.</summary>
    public static void ShowRewarded(string placement, Action onRewarded, Action onFailedOrDiscarded)
    {
        var ads = ADManager.Instance;
        if (ads == null)
        {
            onFailedOrDiscarded();
            return;
        }
        ads.onRewardedAdRewarded += onRewarded;
        ads.onRewardedAdFailedOrDiscarded += onFailedOrDiscarded;
        ads.ShowRewardedAd(placement);
    }

    /// <summary>Adds <paramref name="after"/> to the interstitial list, then asks for one; it runs either way.</summary>
    public static void ShowInterstitial(Action? after)
    {
        var ads = ADManager.Instance;
        if (ads == null)
        {
            after?.Invoke();
            return;
        }
        if (after != null)
            ads.onInterAdShowedOrFailed += after;
        ads.ShowInterstitialAd();
    }

    /// <summary>Opens the channel's full-screen ad of <paramref name="placement"/> if the channel opens it at this UI level.</summary>
    public static void OpenIfOpenAtLevel(string placement)
    {
        var channel = GameServices.Channel;
        if (channel != null && channel.IsPlacementOpenAtLevel(placement, PlayerProgress.CurrentUILevel()))
            channel.OpenAd(placement);
    }

    public static void ShowNativeSquare(Seam<INativeAdArea> area) => area.Get()?.ShowAds(LoadMsg, LoadMsgRate);

    public static void HideNativeSquare(Seam<INativeAdArea> area) => area.Get()?.HideAds(LoadMsg);
}
