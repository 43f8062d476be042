using System.Globalization;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Upgrades;

namespace Palmstorm.Game.Tests.Upgrades;

/// <summary>The shipped upgrade buttons, clicked on the start screen with the shipped progression's prices.</summary>
[Collection(GameStateCollection.Name)]
public sealed class UpgradeButtonTests
{
    private const string Prefab = "prefabs/Upgrades/UpgradeButtons";

    private static UpgradeButton ButtonOf(StartScreenWorld w, UpgradeType type) =>
        w.All<UpgradeButton>().Single(b => b.upgradeType == type);

    private static float Value(UpgradeType type) => type switch
    {
        UpgradeType.DamageMultiplierUpgrade => GameConstants.DamageMultiplier(),
        UpgradeType.MoneyBonusUpgrade => GameConstants.MoneyBonus(),
        _ => GameConstants.PlayerHealth(),
    };

    [Theory]
    [InlineData(UpgradeType.DamageMultiplierUpgrade, "force")]
    [InlineData(UpgradeType.MoneyBonusUpgrade, "money")]
    [InlineData(UpgradeType.PlayerHealthUpgrade, "health")]
    public void OneLevelForCoinsThenOneForAVideoAndNothingMoreInTheScene(UpgradeType type, string statisticsName)
    {
        using var w = new StartScreenWorld(Prefab, money: 5000, before: p => GameConstants.SetUpgradeLevelOf(type, 2));
        var steps = w.Data.UpgradeProgression(type);
        var button = ButtonOf(w, type);
        Assert.Equal("3级", button.levelText!.Content);
        Assert.Equal(steps[3].cost.ToString(CultureInfo.InvariantCulture), button.costText!.Content);

        w.Click(button.button!);
        Assert.Equal(5000 - steps[3].cost, w.Money);
        Assert.Equal(3, GameConstants.GetUpgradeLevelOf(type));
        Assert.Equal((int)steps[3].resultValue, (int)Value(type));
        // On disk by the end of the frame of the purchase.
        Assert.Equal(3, w.StoredInt(type + "Level"));
        Assert.Equal(w.Money, w.StoredInt("Money"));

        // The coins were spent once: the button now offers the level after for a video.
        Assert.True(button.freeText!.ActiveSelf);
        Assert.False(button.costText.GameObject.ActiveSelf);
        Assert.Equal("4级", button.levelText.Content);
        w.Click(button.button!);
        w.EndVideo(watchedToEnd: false);
        Assert.Equal(3, GameConstants.GetUpgradeLevelOf(type));
        w.Click(button.button!);
        w.EndVideo(watchedToEnd: true);
        Assert.Equal(4, GameConstants.GetUpgradeLevelOf(type));
        Assert.Equal(5000 - steps[3].cost, w.Money);

        // Both purchases of the scene are made.
        Assert.False(button.button!.Interactable);
        w.Click(button.button);
        Assert.Null(w.Channel.CurrentShowing);
        Assert.Equal(4, GameConstants.GetUpgradeLevelOf(type));
        var sent = w.EventsNamed(UpgradeButton.StatisticsEvent).Select(e => e.Attribute(statisticsName)).ToArray();
        Assert.Equal(new string?[] { "3", "4" }, sent);
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void TooFewCoinsBuyNothingEvenWhenTheBalanceDroppedAfterTheButtonWasPriced()
    {
        // The damage and health videos are not ready, so a short wallet leaves only an inert button there.
        using var w = new StartScreenWorld(Prefab, money: 110, unready: [AdPlacements.DamageUpgrade, AdPlacements.HealthUpgrade]);
        var damage = ButtonOf(w, UpgradeType.DamageMultiplierUpgrade);
        var money = ButtonOf(w, UpgradeType.MoneyBonusUpgrade);
        // 100 coins are enough for damage level 1.
        Assert.True(damage.button!.Interactable);

        // The health button costs 150: inert without its video, and a click neither charges nor upgrades.
        var health = ButtonOf(w, UpgradeType.PlayerHealthUpgrade);
        w.Click(health.button!);
        Assert.False(health.button!.Interactable);
        Assert.Null(w.Channel.CurrentShowing);
        // The money button (120 coins) had its video ready: its click opened a video, which is closed early.
        w.Click(money.button!);
        w.EndVideo(watchedToEnd: false);
        Assert.Equal(110, w.Money);
        Assert.Equal(0, GameConstants.GetUpgradeLevelOf(UpgradeType.MoneyBonusUpgrade));

        // Coins spent elsewhere on the screen without the buttons hearing of it: the damage click must not
        // take the wallet into debt nor give the level on credit.
        w.Prefs.SetMoney(50);
        w.Click(damage.button!);
        Assert.Equal(50, w.Money);
        Assert.Equal(0, GameConstants.GetUpgradeLevelOf(UpgradeType.DamageMultiplierUpgrade));
        Assert.Equal(0, GameConstants.GetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade));
        Assert.Empty(w.EventsNamed(UpgradeButton.StatisticsEvent));
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void AButtonAtTheTopOfItsTableSaysSoAndNeverUpgrades()
    {
        using var w = new StartScreenWorld(Prefab, money: 100000, before: _ => GameConstants.SetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade, 5));
        var health = ButtonOf(w, UpgradeType.PlayerHealthUpgrade);
        Assert.Equal(6, w.Data.playerHealthProgression.Length);
        Assert.Equal(UpgradeButton.MaxLevelText, health.levelText!.Content);
        Assert.False(health.costText!.GameObject.ActiveSelf);
        Assert.False(health.button!.Interactable);
        w.Click(health.button);
        Assert.Equal(5, GameConstants.GetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade));
        Assert.Equal(100000, w.Money);
    }

    [Fact]
    public void TheFirstLevelHasNoUpgradesButItsStartIsStillReported()
    {
        using var w = new StartScreenWorld(Prefab, uiLevel: 1, money: 5000, before: p => p.SetLastSelectedGun(GunType.IceGun));
        var holder = w.Find<UpgradeButtonsHolder>();
        Assert.False(holder.GameObject.ActiveSelf);
        GunsHolder.useGuns = "9,9";
        w.Observer.OnStartGame();
        w.World.Step();
        Assert.Equal("1", w.EventsNamed("level_start").Single().Attribute("level"));
        Assert.Equal(((int)GunType.IceGun).ToString(CultureInfo.InvariantCulture), GunsHolder.useGuns);
        w.World.AssertNoExceptions();
    }

    [Fact]
    public void TheButtonsHideWhenTheLevelStarts()
    {
        using var w = new StartScreenWorld(Prefab, money: 5000);
        var holder = w.Find<UpgradeButtonsHolder>();
        Assert.True(holder.GameObject.ActiveInHierarchy);
        w.Observer.OnStartGame();
        w.World.Step();
        Assert.False(holder.GameObject.ActiveSelf);
    }
}
