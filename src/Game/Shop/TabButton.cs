using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Shop;

/// <summary>A button that opens a given tab of the shop: the entries on the start screen and the shop's headers.</summary>
public sealed class TabButton : Component
{
    public Button? button;
    public GameObject? selectedImage;
    public ShopTab? tabToOpen;

    [ContentIgnore] public Action<ShopTab>? OnClickedOpenTab;

    private Action? clicked;

    protected override void Awake()
    {
        clicked = Clicked;
        button?.OnClick.AddListener(clicked);
    }

    public void SetSelected(bool value) => selectedImage?.SetActive(value);

    /// <summary>The channel's own full-screen ad, opened without waiting for an answer.</summary>
    public void OpenAds() => GameServices.Channel?.OpenAd(AdPlacements.GameIn);

    private void Clicked()
    {
        if (tabToOpen != null)
            OnClickedOpenTab?.Invoke(tabToOpen);
    }
}
