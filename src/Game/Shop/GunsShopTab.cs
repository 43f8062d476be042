using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.Shop;

/// <summary>The powers: owned, to take for a video once earned for the shop, or locked until a level.</summary>
public sealed class GunsShopTab : ShopTab
{
    private Action<ShopItemButton>? tryShowBuyButton;
    private GunType pendingGun;
    private Action? bought;
    private Action? notBought;

    protected override void Awake()
    {
        tryShowBuyButton = TryShowBuyButton;
        bought = GunBought;
        notBought = static () => { };
        UpdateItemsStatuses();
        for (var i = 0; i < itemButtons.Length; i++)
            itemButtons[i].OnClicked += tryShowBuyButton;
    }

    public override void UpdateItemsStatuses()
    {
        for (var i = 0; i < itemButtons.Length; i++)
        {
            var gun = (GunType)i;
            var item = itemButtons[i];
            item.SetItemSprite(GunProgress.GunImage(gun));
            if (GunProgress.IsGunUnlockedToUse(gun))
                item.SetItemAvailable();
            else if (GunProgress.IsGunUnlockedToShop(gun))
                item.SetItemAvailableForVideo();
            else
                item.SetItemAvailableForLevel(UnlockLevel(gun));
        }
    }

    public void TryShowBuyButton(ShopItemButton itemButton)
    {
        SoundsManager.Instance?.skin_selectSound();
        buyButton?.Hide();
        var index = IndexOf(itemButton);
        var gun = index < 0 ? GunType.FireGun : (GunType)index;
        // A preview only: closing the shop puts the held power back.
        Observer.Instance?.OnChangeGun(gun);
        if (GunProgress.IsGunUnlockedToUse(gun))
            return;
        if (GunProgress.IsGunUnlockedToShop(gun) && OfferAds.IsAdReady(AdPlacements.ShopGun))
            buyButton?.ShowButtonWithVideoCost(() => TryBuyGun(gun));
    }

    /// <summary>Only a paid-out video unlocks the power; a failed or skipped one changes nothing.</summary>
    public void TryBuyGun(GunType clickedGunType)
    {
        pendingGun = clickedGunType;
        OfferAds.ShowRewarded(AdPlacements.ShopGun, bought!, notBought!);
    }

    public override void OnShopClosed() => Observer.Instance?.OnChangeGun(Runtime.Preferences.GetLastSelectedGun());

    /// <summary>
    /// The level at which a power is earned: the wins needed up to it, counted in the unlock order (which is not
    /// the order of the items), plus one.
    /// </summary>
    public static int UnlockLevel(GunType gun)
    {
        var order = PlayerProgress.Instance?.ProgressionData?.gunProgression ?? [];
        var sum = 0;
        for (var i = 0; i < order.Length; i++)
        {
            sum += order[i].levelsCountToGet;
            if (order[i].gunToGet == gun)
                return sum + 1;
        }
        // Not in the order at all (already logged by the progress): after everything else.
        return sum + 1;
    }

    private void GunBought()
    {
        GunProgress.Instance?.UnlockGunToUse(pendingGun);
        UpdateItemsStatuses();
    }
}
