/*
 * Checks how won levels and purchases move guns and hand skins from locked, to offered in the
 * shop, to owned. A test builds a ProgressionWorld from a table of items with the wins they need,
 * plays wins through WinLevel or calls the unlock methods directly, and then asks the static
 * GunProgress and HandsSkinProgress for the outcome. The world has to exist before those questions
 * are asked, because the statics answer from the table and preferences it sets up. Announcements
 * and statistics are read back from lists the world collects.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Progression;

/// <summary>
/// The progress and wallet classes are static, so tests running side by side would overwrite one
/// another's state. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UnlockTests
{
    /// <summary>
    /// Skin, wins needed, price. The wins are counted from the moment the previous skin reached the
    /// shop, so Beast arrives after win 2 and Cyber after win 3.
    /// </summary>
    private static readonly (HandsSkin, int, int)[] ThreeSkins =
        [(HandsSkin.Standard, 0, 0), (HandsSkin.Beast, 2, 300), (HandsSkin.Cyber, 1, 500)];

    /// <summary>
    /// IceGun needs 2 wins: the first leaves the progress at 1, the second puts the gun in the
    /// shop, makes it usable and selects it. The counter then starts again at 0 for PoisonGun.
    /// </summary>
    [Fact]
    public void PowersEarnedInTheFirstLevelsAreGivenAtOnce()
    {
        var p = new ProgressionWorld(ProgressionWorld.Data(
            [(GunType.FireGun, 0), (GunType.IceGun, 2), (GunType.PoisonGun, 3)], ThreeSkins));
        var prefs = p.World.Runtime.Preferences;

        Assert.True(GunProgress.IsGunUnlockedToUse(GunType.FireGun));
        Assert.True(GunProgress.IsGunUnlockedToShop(GunType.FireGun));
        p.WinLevel();
        Assert.Equal(1, GunProgress.NextGunProgress());
        Assert.False(GunProgress.IsGunUnlockedToShop(GunType.IceGun));

        p.WinLevel();

        Assert.True(GunProgress.IsGunUnlockedToShop(GunType.IceGun));
        Assert.True(GunProgress.IsGunUnlockedToUse(GunType.IceGun));
        Assert.Equal(GunType.IceGun, prefs.GetLastSelectedGun());
        Assert.Equal(0, GunProgress.NextGunProgress());
        Assert.Equal([GunType.IceGun], p.UnlockedGuns);
        // Once for the shop, once for the owning.
        Assert.Equal([("universal_skin_click", "elements", "plasma_3"), ("universal_skin_click", "elements", "plasma_3")], p.Statistics.Events.Where(e => e.Key == "elements"));
        Assert.Equal(GunType.PoisonGun, GunProgress.NextGunToUnlockToShop());
        // A new player starts at level 1, so two wins lead to 3.
        Assert.Equal(3, PlayerProgress.CurrentUILevel());
    }

    /// <summary>
    /// StoneGun needs one win, so the single WinLevel takes it to the shop in all rows. The level
    /// being won decides the rest: at 4 the gun is also owned and selected, from 5 on it is only
    /// offered and FireGun stays in the hand.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    public void APowerReachingTheShopIsOwnedOnlyUpToLevelFour(int wonUILevel, bool owned)
    {
        var p = new ProgressionWorld(ProgressionWorld.Data([(GunType.FireGun, 0), (GunType.StoneGun, 1)]));
        p.World.Runtime.Preferences.SetCurrentUILevel(wonUILevel);

        p.WinLevel();

        Assert.True(GunProgress.IsGunUnlockedToShop(GunType.StoneGun));
        Assert.Equal(owned, GunProgress.IsGunUnlockedToUse(GunType.StoneGun));
        Assert.Equal(owned ? GunType.StoneGun : GunType.FireGun, p.World.Runtime.Preferences.GetLastSelectedGun());
    }

    /// <summary>
    /// Guns are not held back by the order of the table: one win satisfies PoisonGun (1) while
    /// IceGun (5) still waits. IceGun remains the next gun because it is the first one still
    /// locked. Skins follow a stricter rule, tested below.
    /// </summary>
    [Fact]
    public void ALaterPowerWhoseRequirementIsMetIsUnlockedBeforeAnEarlierOneThatNeedsMore()
    {
        var p = new ProgressionWorld(ProgressionWorld.Data([(GunType.IceGun, 5), (GunType.PoisonGun, 1)]));

        p.WinLevel();

        Assert.True(GunProgress.IsGunUnlockedToShop(GunType.PoisonGun));
        Assert.False(GunProgress.IsGunUnlockedToShop(GunType.IceGun));
        Assert.Equal(GunType.IceGun, GunProgress.NextGunToUnlockToShop());
    }

    [Fact]
    public void WithEveryPowerInTheShopTheNextIsFireAndAllCountAsOwnedOnlyOnceUnlockedToUse()
    {
        // Reversing the enum puts FireGun at the end of the table. The fallback to FireGun below
        // is therefore told apart from simply returning the first entry.
        var order = Enum.GetValues<GunType>().Reverse().Select(g => (g, g == GunType.InflationGun ? 0 : 2)).ToArray();
        var p = new ProgressionWorld(ProgressionWorld.Data(order));

        p.Guns.UnlockAllGunsToShop();
        Assert.True(GunProgress.IsAllGunsUnlockedToShop());
        // Being in the shop does not count as being owned, so this stays false until the guns are
        // unlocked for use.
        Assert.False(GunProgress.IsAllGunsUnlocked());
        Assert.Equal(GunType.FireGun, GunProgress.NextGunToUnlockToShop());

        p.Guns.UnlockAllGunsToUse();

        Assert.True(GunProgress.IsAllGunsUnlocked());
        // In order, so the last entry is the one held.
        Assert.Equal(GunType.FireGun, p.World.Runtime.Preferences.GetLastSelectedGun());
    }

    /// <summary>
    /// Unlike early guns, a skin that reaches the shop within the first levels is still not owned;
    /// it has to be bought.
    /// </summary>
    [Fact]
    public void SkinsReachTheShopOneByOneInOrderAndAreNeverGivenForUse()
    {
        var p = new ProgressionWorld(ProgressionWorld.Data([(GunType.FireGun, 0)], ThreeSkins));

        // Cyber needs fewer levels than Beast, but only the next skin in order is considered.
        p.WinLevel();
        Assert.False(HandsSkinProgress.IsHandsSkinUnlockedToShop(HandsSkin.Cyber));
        Assert.Equal(1, HandsSkinProgress.NextHandsSkinProgress());
        p.WinLevel();
        Assert.True(HandsSkinProgress.IsHandsSkinUnlockedToShop(HandsSkin.Beast));
        Assert.Equal(0, HandsSkinProgress.NextHandsSkinProgress());
        p.WinLevel();

        Assert.True(HandsSkinProgress.IsHandsSkinUnlockedToShop(HandsSkin.Cyber));
        Assert.False(HandsSkinProgress.IsHandsSkinUnlockedToUse(HandsSkin.Beast));
        Assert.False(HandsSkinProgress.IsHandsSkinUnlockedToUse(HandsSkin.Cyber));
        Assert.True(HandsSkinProgress.IsHandsSkinUnlockedToUse(HandsSkin.Standard));
        Assert.Empty(p.UnlockedSkins);
        // With no skin left to offer, the answer falls back to Standard.
        Assert.Equal(HandsSkin.Standard, HandsSkinProgress.NextHandsSkinToUnlockToShop());
        // One event per skin, where an early gun reports two, because no owning follows the
        // arrival in the shop.
        Assert.Equal(["spear_1", "spear_2"], p.Statistics.Events.Where(e => e.Key == "skins").Select(e => e.Value));
    }

    /// <summary>
    /// Paying and unlocking are separate steps that the caller has to combine: 1000 less the price
    /// of 500 leaves 500, and UnlockHandsSkinToUse takes nothing further.
    /// </summary>
    [Fact]
    public void BuyingASkinOwnsItSelectsItAndAnnouncesIt()
    {
        var p = new ProgressionWorld(ProgressionWorld.Data([(GunType.FireGun, 0)], ThreeSkins));
        PlayerWallet.IncreaseMoney(1000);

        PlayerWallet.DecreaseMoney(HandsSkinProgress.HandsSkinCost(HandsSkin.Cyber));
        p.Skins.UnlockHandsSkinToUse(HandsSkin.Cyber);

        Assert.Equal(500, PlayerWallet.GetCurrentMoney());
        Assert.True(HandsSkinProgress.IsHandsSkinUnlockedToUse(HandsSkin.Cyber));
        Assert.Equal(HandsSkin.Cyber, p.World.Runtime.Preferences.GetLastSelectedHandSkin());
        Assert.Equal([HandsSkin.Cyber], p.UnlockedSkins);
        // Owning a skin does not mark it as seen in the shop. The mark is set by the enum member's
        // name but read back by its value below, so both routes must lead to the same preference.
        Assert.False(ShopItemFreshnessCheck.IsItemCheckedInShop(nameof(HandsSkin.Cyber)));
        ShopItemFreshnessCheck.SetItemCheckedInShop(nameof(HandsSkin.Cyber));
        Assert.True(p.World.Runtime.Preferences.IsHandsSkinCheckedInShop(HandsSkin.Cyber));
    }

    /// <summary>
    /// A lookup for an item the table lacks answers false and logs an error with the item's name;
    /// it must not throw.
    /// </summary>
    [Fact]
    public void AnItemMissingFromTheDataIsLoggedAndStaysLocked()
    {
        var p = new ProgressionWorld(ProgressionWorld.Data([(GunType.FireGun, 0)], ThreeSkins));

        Assert.False(GunProgress.IsGunUnlockedToUse(GunType.WaterGun));
        Assert.False(HandsSkinProgress.IsHandsSkinUnlockedToShop(HandsSkin.Tanos));

        Assert.Contains(p.World.Errors, e => e.Contains("WaterGun"));
        Assert.Contains(p.World.Errors, e => e.Contains("Tanos"));
        p.World.AssertNoExceptions();
    }
}
