/*
 * Guards the balance data that ships with the game: the power list, the skins, the upgrades and
 * the boss laser steps. Each test loads its asset through Library, from the content root the
 * launcher picks by default, and checks completeness, order and price growth. An edit to those
 * files that breaks a rule fails here, without a level being played.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Progression;

[Collection(GameStateCollection.Name)]
public sealed class ShippedProgressionDataTests
{
    /// <summary>
    /// Parsing no arguments yields the default content root. Registering the assembly lets the
    /// library turn type names in the files into the game's classes.
    /// </summary>
    private static ContentLibrary Library(TestWorld w)
    {
        var (options, error) = LaunchOptions.Parse([]);
        Assert.True(options != null, error);
        var library = new ContentLibrary(options.ContentRoot, w.Runtime);
        library.RegisterAssembly(typeof(ProgressionData).Assembly);
        return library;
    }

    [Fact]
    public void EveryPowerIsListedOnceAndTheFirstEntryIsEarnedAboveEveryFreeOne()
    {
        var w = new TestWorld();
        var data = Library(w).LoadAsset<ProgressionData>("data/progression/ProgressionData");

        var guns = data.gunProgression;
        // Both sides are sorted, so file order is free, but a missing or repeated gun makes the
        // sequences differ.
        Assert.Equal(Enum.GetValues<GunType>().Order(), guns.Select(g => g.gunToGet).Order());
        Assert.True(guns[0].levelsCountToGet > 0);
        // The first entry must be earned, and each gun that needs no levels must have a lower enum
        // value than it.
        Assert.All(guns.Where(g => g.levelsCountToGet == 0), g => Assert.True(g.gunToGet < guns[0].gunToGet));
        Assert.All(guns, g => Assert.NotNull(g.icon));
        // A new power every 2 to 4 levels in the first few.
        Assert.All(guns.Where(g => g.levelsCountToGet > 0).Take(4), g => Assert.InRange(g.levelsCountToGet, 2, 4));
    }

    [Fact]
    public void EverySkinIsListedInSkinOrderWithRisingPrices()
    {
        var w = new TestWorld();
        var skins = Library(w).LoadAsset<ProgressionData>("data/progression/ProgressionData").handsSkinProgression;

        // Unlike the guns, the skins are not sorted here, so the file must list them in enum
        // order, without None.
        Assert.Equal(Enum.GetValues<HandsSkin>().Where(s => s != HandsSkin.None), skins.Select(s => s.handsSkinToGet));
        Assert.Equal(0, skins[0].levelsCountToGet);
        // Starts at 1 because only the first skin needs no levels and each price is compared with
        // the one before.
        for (var i = 1; i < skins.Length; i++)
        {
            Assert.True(skins[i].levelsCountToGet > 0, $"{skins[i].handsSkinToGet} is free");
            Assert.True(skins[i].cost > skins[i - 1].cost, $"{skins[i].handsSkinToGet} is not dearer than the one before");
        }
        Assert.All(skins, s => Assert.NotNull(s.icon));
    }

    [Theory]
    [InlineData(UpgradeType.DamageMultiplierUpgrade)]
    [InlineData(UpgradeType.MoneyBonusUpgrade)]
    [InlineData(UpgradeType.PlayerHealthUpgrade)]
    public void EveryUpgradeStartsFreeAndRisesInCostAndValue(UpgradeType type)
    {
        var w = new TestWorld();
        var steps = Library(w).LoadAsset<ProgressionData>("data/progression/ProgressionData").UpgradeProgression(type);

        Assert.True(steps.Length >= 2);
        Assert.Equal(0, steps[0].cost);
        for (var i = 1; i < steps.Length; i++)
        {
            Assert.True(steps[i].resultValue > steps[i - 1].resultValue, $"step {i} gives no more");
            // The step after the free one is skipped, as its ratio would divide by 0. From then on
            // a step costing 100 must be followed by one costing 130 to 170.
            if (i > 1)
                Assert.InRange(steps[i].cost / (float)steps[i - 1].cost, 1.3f, 1.7f);
        }
        // Health has a floor as well: even the free first step must give at least 2.
        if (type == UpgradeType.PlayerHealthUpgrade)
            Assert.All(steps, s => Assert.True(s.resultValue >= 2f));
    }

    [Fact]
    public void TheBossLaserStepsRiseByLevel()
    {
        var w = new TestWorld();
        var steps = Library(w).LoadAsset<BossLaserCountProgression>("data/progression/BossLaserCount").progressionSteps;

        Assert.NotEmpty(steps);
        // Level and laser count must both rise strictly from step to step; a list with one step
        // passes.
        for (var i = 1; i < steps.Length; i++)
            Assert.True(steps[i].afterLevel > steps[i - 1].afterLevel && steps[i].laserCount > steps[i - 1].laserCount);
    }
}
