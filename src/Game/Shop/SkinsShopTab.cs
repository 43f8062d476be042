/*
 * Shows the hand skins as shop items and lets the player preview, buy and equip them.
 * UpdateItemsStatuses repaints the items from the stored progress, the coins and the equipped
 * skin, while a click runs TryShowBuyOrEquipButton, which previews the skin and offers at most one
 * of the two action buttons. EquipHandsSkin and BuySkin end with a repaint, and the repaint reruns
 * the click path for lastClickedHandsSkin, so the buttons follow the new state. The order of
 * itemButtons must match the values of HandsSkin, because an index is cast straight to a skin.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.Shop;

/// <summary>
/// The hand skins: bought with coins once earned for the shop, then equipped. A skin earned but not yet looked at
/// carries the new-item mark.
/// </summary>
public sealed class SkinsShopTab : ShopTab
{
    public Button? equipButton;

    /// <summary>
    /// None until the first click; after that, the skin whose buttons each repaint brings up to
    /// date.
    /// </summary>
    [ContentIgnore] public HandsSkin lastClickedHandsSkin = HandsSkin.None;

    private Action<ShopItemButton>? tryShowBuyOrEquipButton;

    protected override void Awake()
    {
        tryShowBuyOrEquipButton = TryShowBuyOrEquipButton;
        // Cleared before the first repaint, so that opening the tab does not run the click path
        // with its sound and preview.
        lastClickedHandsSkin = HandsSkin.None;
        UpdateItemsStatuses();
        // Added once and kept while the tab is disabled, unlike the selection handler that ShopTab
        // adds in OnEnable and removes in OnDisable.
        for (var i = 0; i < itemButtons.Length; i++)
            itemButtons[i].OnClicked += tryShowBuyOrEquipButton;
    }

    public override void UpdateItemsStatuses()
    {
        var equipped = Runtime.Preferences.GetLastSelectedHandSkin();
        var money = PlayerWallet.GetCurrentMoney();
        for (var i = 0; i < itemButtons.Length; i++)
        {
            var skin = (HandsSkin)i;
            var item = itemButtons[i];
            // The buy or equip button follows the new state of the skin being looked at.
            if (lastClickedHandsSkin != HandsSkin.None && lastClickedHandsSkin == skin)
                TryShowBuyOrEquipButton(item);
            item.SetItemSprite(HandsSkinProgress.HandsSkinImage(skin));
            item.SetEquiped(skin == equipped);
            // The order of the tests matters: a skin already usable is shown as owned even if it
            // is also unlocked to the shop, and only a skin that is neither shows its level.
            if (HandsSkinProgress.IsHandsSkinUnlockedToUse(skin))
            {
                item.SetItemAvailable();
                item.SetAsNewUncheckedItem(false);
            }
            else if (HandsSkinProgress.IsHandsSkinUnlockedToShop(skin))
            {
                item.SetAsNewUncheckedItem(!ShopItemFreshnessCheck.IsItemCheckedInShop(skin.ToString()));
                var cost = HandsSkinProgress.HandsSkinCost(skin);
                // The last argument says whether the coins suffice; holding exactly the cost
                // counts as enough.
                item.SetItemAvailableForCoins(cost, money >= cost);
            }
            else
            {
                item.SetAsNewUncheckedItem(false);
                item.SetItemAvailableForLevel(UnlockLevel(skin));
            }
        }
    }

    public void TryShowBuyOrEquipButton(ShopItemButton itemButton)
    {
        SoundsManager.Instance?.skin_selectSound();
        // Both buttons are hidden first, so an equipped skin or one not yet in the shop leaves
        // neither showing.
        buyButton?.Hide();
        equipButton?.GameObject.SetActive(false);
        var index = IndexOf(itemButton);
        // An item missing from the list gives index −1 and is treated as the standard skin.
        var skin = index < 0 ? HandsSkin.Standard : (HandsSkin)index;
        lastClickedHandsSkin = skin;
        SetItemAsChecked(itemButton, skin);
        // A preview only: closing the shop puts the equipped skin back.
        Observer.Instance?.OnChangeHandSkin(skin);
        if (HandsSkinProgress.IsHandsSkinUnlockedToUse(skin))
        {
            if (IsHandsSkinAlreadyEquiped(skin) || equipButton == null)
                return;
            equipButton.GameObject.SetActive(true);
            // Each listener captures the skin of its own click, so the old ones must go; otherwise
            // one press would also equip the skins looked at earlier.
            equipButton.OnClick.RemoveAllListeners();
            equipButton.OnClick.AddListener(() =>
            {
                // Hidden before equipping, since EquipHandsSkin repaints and reruns the click
                // path, which then finds the skin equipped and leaves the button hidden.
                equipButton.GameObject.SetActive(false);
                EquipHandsSkin(skin);
            });
            return;
        }
        if (skin != HandsSkin.Standard && HandsSkinProgress.IsHandsSkinUnlockedToShop(skin))
        {
            var cost = HandsSkinProgress.HandsSkinCost(skin);
            buyButton?.ShowButtonWithCoinsCost(() => BuySkin(skin), cost, PlayerWallet.GetCurrentMoney() >= cost);
        }
    }

    public void SetItemAsChecked(ShopItemButton itemButton, HandsSkin handsSkin)
    {
        itemButton.SetAsNewUncheckedItem(false);
        // The skin's name is the key that UpdateItemsStatuses and HasNewUncheckedItem look up, so
        // renaming an enumeration member would make a skin already looked at count as new.
        ShopItemFreshnessCheck.SetItemCheckedInShop(handsSkin.ToString());
    }

    public bool IsHandsSkinAlreadyEquiped(HandsSkin handsSkin) => Runtime.Preferences.GetLastSelectedHandSkin() == handsSkin;

    public void EquipHandsSkin(HandsSkin handsSkin)
    {
        // Stored before the repaint, which reads the equipped skin back from the preferences.
        Runtime.Preferences.SetLastSelectedHandSkin(handsSkin);
        var observer = Observer.Instance;
        observer?.OnChangeHandSkin(handsSkin);
        observer?.OnPlayerSelectedHandsSkin(handsSkin);
        UpdateItemsStatuses();
    }

    /// <summary>Buys the skin with coins; with too few coins nothing is taken and nothing is unlocked.</summary>
    public void BuySkin(HandsSkin clickedHandsSkin)
    {
        var cost = HandsSkinProgress.HandsSkinCost(clickedHandsSkin);
        // Tested again at the press, because the coins or the unlock may have changed since the
        // button was shown; a skin already owned is not charged twice.
        if (PlayerWallet.GetCurrentMoney() < cost || HandsSkinProgress.IsHandsSkinUnlockedToUse(clickedHandsSkin))
        {
            UpdateItemsStatuses();
            return;
        }
        PlayerWallet.DecreaseMoney(cost);
        HandsSkinProgress.Instance?.UnlockHandsSkinToUse(clickedHandsSkin);
        UpdateItemsStatuses();
    }

    public override void OnShopClosed() => Observer.Instance?.OnChangeHandSkin(Runtime.Preferences.GetLastSelectedHandSkin());

    /// <summary>Some skin after the standard one is in the shop and has not been looked at.</summary>
    public override bool HasNewUncheckedItem()
    {
        for (var i = 1; i < itemButtons.Length; i++)
        {
            var skin = (HandsSkin)i;
            if (HandsSkinProgress.IsHandsSkinUnlockedToShop(skin) && !ShopItemFreshnessCheck.IsItemCheckedInShop(skin.ToString()))
                return true;
        }
        return false;
    }

    /// <summary>The level at which a skin is earned: the wins needed up to it in the unlock order, plus one.</summary>
    public static int UnlockLevel(HandsSkin skin)
    {
        // With wins needed of 3, 5 and 4, the second skin gives 3 + 5 + 1 = 9. Without progression
        // data the order is empty and the result is 1.
        var order = PlayerProgress.Instance?.ProgressionData?.handsSkinProgression ?? [];
        var sum = 0;
        for (var i = 0; i < order.Length; i++)
        {
            sum += order[i].levelsCountToGet;
            if (order[i].handsSkinToGet == skin)
                return sum + 1;
        }
        // A skin missing from the order gets the level after the whole list, 3 + 5 + 4 + 1 = 13 in
        // the same example.
        return sum + 1;
    }
}
