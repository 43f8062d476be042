/*
 * Displays the state that a shop tab works out for one item and reports clicks back to the tab.
 * The SetItemAvailable methods exclude one another: each sets the owned, video, locked and price
 * marks together, so a tab can go from any state to any other without a reset. The new, equipped
 * and selected marks are separate and stay as they were.
 */
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Shop;

/// <summary>One item of a shop tab: its icon and marks (owned, selected, equipped, video, locked, price, new).</summary>
public sealed class ShopItemButton : Component
{
    /// <summary>
    /// The English table is keyed by the Chinese texts, so rewording this also means changing any
    /// key that matches it.
    /// </summary>
    public const string LockedLevelFormat = "关卡{0}解锁";

    public Button? button;
    public Image? itemImage;
    public GameObject? availableImage;
    public GameObject? selectedImage;
    public GameObject? equipedImage;
    public GameObject? videoImage;
    public GameObject? lockedImage;
    public Text? lockedLevelText;
    public Text? costText;
    public GameObject? isNewItemImage;

    /// <summary>
    /// Passes the item itself, from which GunsShopTab finds the index and so the power.
    /// </summary>
    [ContentIgnore] public Action<ShopItemButton>? OnClicked;

    private Action? clicked;

    protected override void Awake()
    {
        clicked = Clicked;
        button?.OnClick.AddListener(clicked);
    }

    public void SetItemSprite(Sprite? icon)
    {
        if (itemImage != null)
            itemImage.Sprite = icon;
    }

    public void SetItemAvailable()
    {
        availableImage?.SetActive(true);
        videoImage?.SetActive(false);
        lockedImage?.SetActive(false);
        costText?.GameObject.SetActive(false);
    }

    public void SetItemAvailableForVideo()
    {
        availableImage?.SetActive(false);
        videoImage?.SetActive(true);
        lockedImage?.SetActive(false);
        costText?.GameObject.SetActive(false);
    }

    public void SetItemAvailableForLevel(int level)
    {
        availableImage?.SetActive(false);
        videoImage?.SetActive(false);
        costText?.GameObject.SetActive(false);
        lockedImage?.SetActive(true);
        // Level 5 reads "关卡5解锁".
        if (lockedLevelText != null)
            lockedLevelText.SetFormatted(LockedLevelFormat, level);
    }

    public void SetItemAvailableForCoins(int cost, bool canBeBought)
    {
        availableImage?.SetActive(false);
        videoImage?.SetActive(false);
        lockedImage?.SetActive(false);
        // The other marks are already cleared here, so an item without a price text just shows
        // none of them.
        if (costText == null)
            return;
        costText.GameObject.SetActive(true);
        costText.Content = cost.ToString(CultureInfo.InvariantCulture);
        costText.Color = canBeBought ? BuyButton.PayableColor : BuyButton.UnpayableColor;
    }

    public void SetAsNewUncheckedItem(bool value) => isNewItemImage?.SetActive(value);

    public void SetEquiped(bool value) => equipedImage?.SetActive(value);

    public void SetSelected(bool value) => selectedImage?.SetActive(value);

    /// <summary>
    /// Does nothing until a tab has subscribed.
    /// </summary>
    private void Clicked() => OnClicked?.Invoke(this);
}
