using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>Whether the player has looked at a shop item yet (the "new" mark).</summary>
public static class ShopItemFreshnessCheck
{
    public static bool IsItemCheckedInShop(string itemName) =>
        GameStatics.Runtime?.Preferences.GetInt(itemName + PreferenceKeys.IsCheckedInShopSuffix, 0) == 1;

    public static void SetItemCheckedInShop(string itemName) =>
        GameStatics.Runtime?.Preferences.SetInt(itemName + PreferenceKeys.IsCheckedInShopSuffix, 1);
}
