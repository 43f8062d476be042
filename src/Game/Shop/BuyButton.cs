/*
 * Serves as one reusable purchase button: each Show method activates it, binds the caller's
 * action, picks the coin or video price and sets whether it can be pressed. A click runs the
 * action and hides the button until the next Show call.
 */
using System.Globalization;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.Shop;

/// <summary>A tab's purchase button, priced in coins or in a video; dimmed and inert when the price cannot be paid.</summary>
public sealed class BuyButton : Component
{
    public const float UnpayableAlpha = 0.5f;

    /// <summary>
    /// ShopItemButton uses this colour pair for its prices too, so a change here shows in both
    /// places.
    /// </summary>
    public static readonly Color PayableColor = Color.White;
    public static readonly Color UnpayableColor = new(1f, 0.25f, 0.25f);

    public Button? button;
    public GameObject? coinsCost;
    public Text? costText;
    public GameObject? videoCost;
    public CanvasGroup? buttonGroup;

    public void ShowButtonWithVideoCost(Action onClicked)
    {
        Show(onClicked);
        coinsCost?.SetActive(false);
        videoCost?.SetActive(true);
        // A video has no price to fall short of; GunsShopTab checks that an ad is ready before it
        // calls this.
        SetPayable(true);
    }

    public void ShowButtonWithCoinsCost(Action onClicked, int cost, bool canBeBought)
    {
        Show(onClicked);
        videoCost?.SetActive(false);
        coinsCost?.SetActive(true);
        if (costText != null)
        {
            costText.Content = cost.ToString(CultureInfo.InvariantCulture);
            costText.Color = canBeBought ? PayableColor : UnpayableColor;
        }
        SetPayable(canBeBought);
    }

    public void Hide() => GameObject.SetActive(false);

    private void Show(Action onClicked)
    {
        GameObject.SetActive(true);
        if (button == null)
            return;
        // The button is shared between items: without this, picking one item and then another
        // would buy both on one click.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            SoundsManager.Instance?.skin_buySound();
            // Runs before the hiding, so the button ends up hidden even if the action shows it
            // again.
            onClicked();
            GameObject.SetActive(false);
        });
    }

    private void SetPayable(bool payable)
    {
        if (buttonGroup == null)
            return;
        buttonGroup.Alpha = payable ? 1f : UnpayableAlpha;
        buttonGroup.Interactable = payable;
    }
}
