using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Shop;

/// <summary>
/// One page of the shop with its header button, its purchase button and one item per value of its enumeration
/// (item i stands for value i).
/// </summary>
public abstract class ShopTab : Component
{
    public TabButton? openTabButton;
    public RectTransform? rectTransform;
    public BuyButton? buyButton;
    public ShopItemButton[] itemButtons = [];

    private Action<ShopItemButton>? updateSelection;

    public TabButton? OpenTabButton => openTabButton;

    protected override void OnEnable()
    {
        updateSelection ??= UpdateItemsSelection;
        for (var i = 0; i < itemButtons.Length; i++)
            itemButtons[i].OnClicked += updateSelection;
    }

    protected override void OnDisable()
    {
        if (updateSelection == null)
            return;
        for (var i = 0; i < itemButtons.Length; i++)
            itemButtons[i].OnClicked -= updateSelection;
    }

    public void SetSelected()
    {
        openTabButton?.SetSelected(true);
        rectTransform?.SetAsLastSibling();
    }

    public void SetUnselected() => openTabButton?.SetSelected(false);

    public void UpdateItemsSelection(ShopItemButton selectedItem)
    {
        for (var i = 0; i < itemButtons.Length; i++)
            itemButtons[i].SetSelected(ReferenceEquals(itemButtons[i], selectedItem));
    }

    public virtual void UpdateItemsStatuses()
    {
    }

    public virtual void OnShopClosed()
    {
    }

    public virtual bool HasNewUncheckedItem() => false;

    /// <summary>The enumeration value an item stands for: its place in the list, or −1.</summary>
    protected int IndexOf(ShopItemButton item)
    {
        for (var i = 0; i < itemButtons.Length; i++)
        {
            if (ReferenceEquals(itemButtons[i], item))
                return i;
        }
        return -1;
    }
}
