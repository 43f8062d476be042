/*
 * Drives the shop prefab through its buttons in a start screen world and reads back the widgets,
 * the preferences, the stored integers and the recorded events. Most tests begin with Open, which
 * hands Stock to the world as its starting preferences and clicks one tab button, then go on to
 * click items and the buy, equip or close button. A video runs until the test calls EndVideo, so
 * the test decides whether the reward is earned. The expected values follow from what Stock owns,
 * offers and leaves locked, so a change there reaches several tests.
 */
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Shop;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Upgrades;

namespace Palmstorm.Game.Tests.Shop;

/// <summary>The shipped shop on the start screen, opened and used through its buttons.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShopTests
{
    private const string Prefab = "prefabs/Shop/Shop";

    /// <summary>
    /// The entry is the name of the tab button to click, "Skins" or "Powers" here. With the default
    /// of no money nothing priced in coins can be paid for. The unready list names the ad
    /// placements that have no video to show.
    /// </summary>
    private static StartScreenWorld Open(string entry, int money = 0, int uiLevel = 6, IReadOnlyCollection<string>? unready = null)
    {
        var w = new StartScreenWorld(Prefab, uiLevel, money, Stock, unready);
        w.Click(w.Find<TabButton>(entry).button!);
        return w;
    }

    // Beast is in the shop (to buy), Cyber owned (to equip), the rest of the skins locked; the telekinesis power
    // is in the shop (for a video), lightning owned.
    private static void Stock(PreferenceStore p)
    {
        p.SetHandsSkinInShop(HandsSkin.Beast, true);
        p.SetHandsSkinInShop(HandsSkin.Cyber, true);
        p.SetHandsSkinUnlocked(HandsSkin.Cyber, true);
        // Cyber counts as already looked at, which leaves Beast as the one new skin. The purchase
        // test needs that: the new-item dot can only go out if no other skin is still unseen.
        p.SetHandsSkinCheckedInShop(HandsSkin.Cyber, true);
        p.SetGunInShop(GunType.LightningGun, true);
        p.SetGunUnlocked(GunType.LightningGun, true);
        p.SetGunInShop(GunType.TelekinesisGun, true);
    }

    /// <summary>
    /// Items are addressed by the enum value cast to an index, so the buttons of a tab have to
    /// stand in the order of the enum.
    /// </summary>
    private static ShopItemButton Item<TTab>(StartScreenWorld w, int index) where TTab : ShopTab => w.Find<TTab>().itemButtons[index];

    [Fact]
    public void EachItemShowsWhetherItIsLockedToBuyToEquipOrEquipped()
    {
        using var w = Open("Skins");
        var standard = Item<SkinsShopTab>(w, (int)HandsSkin.Standard);
        Assert.True(standard.availableImage!.ActiveSelf && standard.equipedImage!.ActiveSelf);
        var beast = Item<SkinsShopTab>(w, (int)HandsSkin.Beast);
        Assert.True(beast.costText!.GameObject.ActiveSelf && beast.isNewItemImage!.ActiveSelf);
        Assert.Equal("300", beast.costText.Content);
        // The world was opened with 0 coins, so the price of 300 is out of reach and takes the
        // unpayable colour.
        Assert.Equal(BuyButton.UnpayableColor, beast.costText.Color);
        Assert.False(beast.availableImage!.ActiveSelf || beast.lockedImage!.ActiveSelf);
        var cyber = Item<SkinsShopTab>(w, (int)HandsSkin.Cyber);
        Assert.True(cyber.availableImage!.ActiveSelf);
        // Cyber is owned, but Standard is the equipped skin, and Stock marked Cyber as seen, so it
        // carries neither mark.
        Assert.False(cyber.equipedImage!.ActiveSelf || cyber.isNewItemImage!.ActiveSelf);
        // Unlock levels add up the wins needed in the unlock order: Beast 2, Cyber 3, Woman 3, then level 9.
        var woman = Item<SkinsShopTab>(w, (int)HandsSkin.Woman);
        // The label shows the level reached after those wins: 2 + 3 + 3 = 8 wins, so level 9.
        Assert.True(woman.lockedImage!.ActiveSelf);
        Assert.Equal("关卡9解锁", woman.lockedLevelText!.Content);

        var guns = w.Find<GunsShopTab>();
        Assert.True(guns.itemButtons[(int)GunType.LightningGun].availableImage!.ActiveSelf);
        Assert.True(guns.itemButtons[(int)GunType.TelekinesisGun].videoImage!.ActiveSelf);
        Assert.Equal("关卡8解锁", guns.itemButtons[(int)GunType.IceGun].lockedLevelText!.Content);
        // The black hole is the last power of the unlock order although not the last item: 26 wins, level 27.
        Assert.Equal("关卡27解锁", guns.itemButtons[(int)GunType.BlackHoleGun].lockedLevelText!.Content);
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void ASkinIsBoughtOnlyWithEnoughCoinsThenOwnedEquippedAndOnDisk()
    {
        // 250 coins are 50 short of Beast's price of 300, so the first attempt has to fail, and a
        // single video reward is enough to make the second one succeed.
        using var w = Open("Skins", money: 250);
        var shop = w.Find<Palmstorm.Game.Shop.Shop>();
        Assert.True(shop.newItemIndicator!.ActiveSelf);
        var tab = w.Find<SkinsShopTab>();
        var buy = tab.buyButton!;
        w.Click(tab.itemButtons[(int)HandsSkin.Beast].button!);
        Assert.True(buy.coinsCost!.ActiveSelf);
        Assert.False(buy.buttonGroup!.Interactable);
        Assert.Equal(BuyButton.UnpayableAlpha, buy.buttonGroup.Alpha);
        // Clicked although it is not interactable, to show that neither the coins nor the
        // ownership change.
        w.Click(buy.button!);
        Assert.Equal(250, w.Money);
        Assert.False(w.Prefs.IsHandsSkinUnlocked(HandsSkin.Beast));

        // 1000 coins for a video: a video closed early gives nothing, one watched to the end pays.
        var get1000 = w.Find<Get1000>();
        w.Click(get1000.button!);
        w.EndVideo(watchedToEnd: false);
        Assert.Equal(250, w.Money);
        w.Click(get1000.button!);
        w.EndVideo(watchedToEnd: true);
        Assert.Equal(1250, w.Money);
        // The item was not selected again after the video, so the buy button has to follow the new
        // balance by itself: 1250 covers 300.
        Assert.True(buy.buttonGroup.Interactable);

        w.Click(buy.button!);
        // 1250 - 300 = 950. The purchase also equips the skin, as the next lines check.
        Assert.Equal(950, w.Money);
        Assert.True(w.Prefs.IsHandsSkinUnlocked(HandsSkin.Beast));
        Assert.Equal(HandsSkin.Beast, w.Prefs.GetLastSelectedHandSkin());
        var beast = tab.itemButtons[(int)HandsSkin.Beast];
        Assert.True(beast.equipedImage!.ActiveSelf && beast.availableImage!.ActiveSelf);
        // Only one skin is equipped at a time, so Standard has to lose its mark when Beast gains
        // it.
        Assert.False(tab.itemButtons[(int)HandsSkin.Standard].equipedImage!.ActiveSelf);
        // On disk by the end of the frame of the purchase.
        Assert.Equal(950, w.StoredInt("Money"));
        Assert.Equal(1, w.StoredInt("BeastProgress"));
        Assert.Equal((int)HandsSkin.Beast, w.StoredInt("LastSelectedHandSkin"));
        Assert.Contains(w.EventsNamed("universal_skin_click"), e => e.Attribute("skins") == "spear_1");

        // The one new skin was looked at: the dot goes when the shop closes.
        w.Click(shop.close!);
        Assert.False(shop.newItemIndicator.ActiveSelf);
        Assert.Equal(1, w.StoredInt("BeastIsCheckedInShop"));
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void AnOwnedSkinIsPreviewedAndEquippedAndClosingWithoutEquippingPutsTheEquippedOneBack()
    {
        using var w = Open("Skins");
        // Two hub events are recorded apart: one for the skin shown on the hands, previews
        // included, the other for a skin the player really equips.
        var shown = new List<HandsSkin>();
        var selected = new List<HandsSkin>();
        w.Observer.OnChangeHandSkin += shown.Add;
        w.Observer.OnPlayerSelectedHandsSkin += selected.Add;
        var tab = w.Find<SkinsShopTab>();
        var shop = w.Find<Palmstorm.Game.Shop.Shop>();

        w.Click(tab.itemButtons[(int)HandsSkin.Standard].button!);
        // Standard is owned and already equipped, so there is nothing to buy or to equip.
        Assert.False(tab.equipButton!.GameObject.ActiveSelf || tab.buyButton!.GameObject.ActiveSelf);
        w.Click(tab.itemButtons[(int)HandsSkin.Cyber].button!);
        Assert.True(tab.equipButton.GameObject.ActiveSelf);
        Assert.True(tab.itemButtons[(int)HandsSkin.Cyber].selectedImage!.ActiveSelf);
        w.Click(shop.close!);
        // The first two entries are the previews. The third comes from closing, which shows the
        // equipped Standard again because Cyber was never confirmed.
        Assert.Equal([HandsSkin.Standard, HandsSkin.Cyber, HandsSkin.Standard], shown);
        Assert.Equal(HandsSkin.Standard, w.Prefs.GetLastSelectedHandSkin());

        w.Click(w.Find<TabButton>("Skins").button!);
        w.Click(tab.itemButtons[(int)HandsSkin.Cyber].button!);
        w.Click(tab.equipButton);
        Assert.Equal(HandsSkin.Cyber, w.Prefs.GetLastSelectedHandSkin());
        // Cyber was previewed twice but equipped once, so a single entry shows that previews do
        // not raise this event.
        Assert.Equal([HandsSkin.Cyber], selected);
        Assert.True(tab.itemButtons[(int)HandsSkin.Cyber].equipedImage!.ActiveSelf);
        Assert.Equal((int)HandsSkin.Cyber, w.StoredInt("LastSelectedHandSkin"));
        w.Click(shop.close!);
        // Only the last entry counts here: closing after equipping must leave Cyber shown instead
        // of going back to Standard.
        Assert.Equal(HandsSkin.Cyber, shown[^1]);
    }

    [Fact]
    public void APowerIsTakenForAWatchedVideoAndNothingChangesOnAClosedOne()
    {
        using var w = Open("Powers");
        var guns = new List<GunType>();
        w.Observer.OnChangeGun += guns.Add;
        var tab = w.Find<GunsShopTab>();
        var telekinesis = tab.itemButtons[(int)GunType.TelekinesisGun];
        w.Click(telekinesis.button!);
        Assert.True(tab.buyButton!.videoCost!.ActiveSelf);
        w.Click(tab.buyButton.button!);
        w.EndVideo(watchedToEnd: false);
        Assert.False(w.Prefs.IsGunUnlocked(GunType.TelekinesisGun));

        // The item is selected again before the second try, as the closed video left the power
        // locked and still on offer.
        w.Click(telekinesis.button!);
        w.Click(tab.buyButton.button!);
        w.EndVideo(watchedToEnd: true);
        Assert.True(telekinesis.availableImage!.ActiveSelf);
        Assert.Equal(1, w.StoredInt("TelekinesisGunProgress"));
        Assert.Equal((int)GunType.TelekinesisGun, w.StoredInt("LastSelectedGun"));
        Assert.Contains(w.EventsNamed("universal_skin_click"), e => e.Attribute("elements") == "plasma_2");

        // Previewing an owned power stores nothing; closing puts the stored one back in hand.
        w.Click(tab.itemButtons[(int)GunType.LightningGun].button!);
        Assert.False(tab.buyButton.GameObject.ActiveSelf);
        w.Click(w.Find<Palmstorm.Game.Shop.Shop>().close!);
        // The last two entries are the lightning preview and the return to telekinesis on closing.
        // Telekinesis is the one that comes back because the watched video stored it as the last
        // selected gun.
        Assert.Equal([GunType.TelekinesisGun, GunType.TelekinesisGun, GunType.LightningGun, GunType.TelekinesisGun], guns);
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void WithoutItsVideoAPowerShowsNoBuyButton()
    {
        // Both video offers are taken away: the one that pays for a power and the one that pays
        // coins.
        using var w = Open("Powers", unready: [AdPlacements.ShopGun, AdPlacements.ShopCoins]);
        var tab = w.Find<GunsShopTab>();
        w.Click(tab.itemButtons[(int)GunType.TelekinesisGun].button!);
        Assert.False(tab.buyButton!.GameObject.ActiveSelf);
        Assert.False(w.Find<Get1000>().GameObject.ActiveSelf);
    }

    [Fact]
    public void ThereIsNoShopInTheFirstLevelAndItClosesToThePlayerWhenTheLevelStarts()
    {
        // The braces dispose of this world before the next one is made, so the two never live side
        // by side. Here the shop object itself is inactive, not just closed.
        using (var first = new StartScreenWorld(Prefab, uiLevel: 1))
            Assert.False(first.Find<Palmstorm.Game.Shop.Shop>().GameObject.ActiveSelf);

        using var w = Open("Skins");
        var shop = w.Find<Palmstorm.Game.Shop.Shop>();
        Assert.True(shop.IsOpen);
        // The hub event is raised directly, as no level is started here. The step then gives the
        // shop a frame to close and hide its tab buttons.
        w.Observer.OnStartGame();
        w.World.Step();
        Assert.False(shop.IsOpen);
        Assert.All(shop.openTabButtons, b => Assert.False(b.GameObject.ActiveSelf));
    }
}
