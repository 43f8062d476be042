/*
 * Shows either the container or the no-ads button, never both, and has the Observer hold back
 * cross promotion while the container is up. Buying swaps the buy button for the loading image.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Widgets;

namespace Palmstorm.Game.Panels;

/// <summary>The remove-ads offer; it switches itself off when created and nothing in the game shows it.</summary>
public sealed class NoAdsPanel : Component
{
    public Button? noAdsButton;
    public Button? buyButton;
    public Button? closeButton;
    public GameObject? container;
    public LoadingImage? loadingImage;

    protected override void Awake() => GameObject.SetActive(false);

    public void SetPanelEnabled(bool value)
    {
        container?.SetActive(value);
        noAdsButton?.GameObject.SetActive(!value);
        // Searched for on each call; when none is found the visuals have already switched and only
        // the cross-promo call is skipped.
        var observer = Runtime.FindObjectOfType<Observer>();
        if (observer == null)
            return;
        if (value)
            observer.OnNeedDisableCrossPromo();
        else
            observer.OnNeedEnableCrossPromo();
    }

    public void BuyRemoveAds()
    {
        buyButton?.GameObject.SetActive(false);
        loadingImage?.GameObject.SetActive(true);
    }
}
