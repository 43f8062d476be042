using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Hud;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Shop;

/// <summary>The shop's free-coins button: 1000 coins for a video, flying to the coin counter.</summary>
public sealed class Get1000 : Component
{
    public const int Coins = 1000;
    public const int FlyingCoins = 15;
    public const float FlightTime = 1f;

    public Button? button;
    public Transform? coinsMoveFrom;

    /// <summary>Where the coins fly; the coin counter of the screen when not set.</summary>
    public Transform? coinsMoveTo;

    private Shop? shop;
    private Action? rewarded;
    private Action? notRewarded;

    protected override void Awake()
    {
        shop = GetComponentInParent<Shop>();
        rewarded = Rewarded;
        notRewarded = static () => { };
        button?.OnClick.AddListener(TryGet1000ForReward);
    }

    /// <summary>Only a paid-out video adds the coins.</summary>
    public void TryGet1000ForReward() => OfferAds.ShowRewarded(AdPlacements.ShopCoins, rewarded!, notRewarded!);

    private void Rewarded()
    {
        coinsMoveTo ??= Runtime.FindObjectOfType<MoneyViewer>()?.Transform;
        if (coinsMoveFrom != null && coinsMoveTo != null)
            CoinAnimator.Instance?.SpawnMovingCoins(coinsMoveFrom, coinsMoveTo, FlyingCoins, FlightTime);
        PlayerWallet.IncreaseMoney(Coins);
        shop?.UpdateItemsStatuses();
    }
}
