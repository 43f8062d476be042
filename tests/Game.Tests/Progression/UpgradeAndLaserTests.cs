/*
 * Checks the lookup tables behind upgrades and boss lasers: which table belongs to which upgrade,
 * which step a stored level selects, and how a level past the end is treated. Upgrade values are
 * read through the static GameConstants, which serves the data of the world built beforehand, so
 * the world comes first and the levels are set after it.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Progression;

[Collection(GameStateCollection.Name)]
public sealed class UpgradeAndLaserTests
{
    [Theory]
    [InlineData(UpgradeType.DamageMultiplierUpgrade, 3)]
    [InlineData(UpgradeType.MoneyBonusUpgrade, 2)]
    [InlineData(UpgradeType.PlayerHealthUpgrade, 2)]
    public void EachUpgradeReadsItsOwnTable(UpgradeType type, int steps)
    {
        var data = ProgressionWorld.Data();

        Assert.Equal(steps, data.UpgradeProgression(type).Length);
        // The money and health tables both have two steps, so length alone could not reveal a
        // mix-up. Comparing references does.
        Assert.Same(type switch
        {
            UpgradeType.DamageMultiplierUpgrade => data.damageMultiplierProgression,
            UpgradeType.MoneyBonusUpgrade => data.moneyBonusProgression,
            _ => data.playerHealthProgression,
        }, data.UpgradeProgression(type));
    }

    [Fact]
    public void AnUnknownUpgradeFailsNamingTheArgument()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ProgressionWorld.Data().UpgradeProgression((UpgradeType)3));

        Assert.Equal("upgradeType", error.ParamName);
    }

    /// <summary>
    /// The default damage table has three steps and the other two have two, so level 2 already runs
    /// past the end for money and health. The money bonus of 1.9 is served as 1: the fraction is
    /// cut off, not rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0, 3)]
    [InlineData(2, 2f, 1, 4)]
    [InlineData(7, 2f, 1, 4)] // a stored level past the table reads the last step
    public void TheBoundDataServesTheUpgradeValuesAtTheBoughtLevel(int level, float damage, int bonus, int health)
    {
        var data = ProgressionWorld.Data(moneyBonus: [0f, 1.9f]);
        // Built only for its side effect of binding the data to GameConstants, as the next line
        // confirms.
        _ = new ProgressionWorld(data);
        Assert.Same(data, GameConstants.UpgradeProgressions);
        GameConstants.SetUpgradeLevelOf(UpgradeType.DamageMultiplierUpgrade, level);
        GameConstants.SetUpgradeLevelOf(UpgradeType.MoneyBonusUpgrade, level);
        GameConstants.SetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade, level);

        Assert.Equal(damage, GameConstants.DamageMultiplier());
        Assert.Equal(bonus, GameConstants.MoneyBonus());
        Assert.Equal(health, GameConstants.PlayerHealth());
    }

    /// <summary>
    /// IncreaseHealth works by raising the stored upgrade level, which takes health from 3 to 4, so
    /// the reset brings that level back to 0 as well.
    /// </summary>
    [Fact]
    public void TheMaintenanceActionsRaiseHealthAndResetEveryUpgrade()
    {
        var p = new ProgressionWorld(ProgressionWorld.Data());
        GameConstants.SetUpgradeLevelOf(UpgradeType.DamageMultiplierUpgrade, 2);

        p.Progress.IncreaseHealth();
        Assert.Equal(4, GameConstants.PlayerHealth());
        p.Progress.ResetUpgrades();

        Assert.Equal(0, GameConstants.GetUpgradeLevelOf(UpgradeType.DamageMultiplierUpgrade));
        Assert.Equal(0, GameConstants.GetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade));
    }

    /// <summary>
    /// The step with the highest afterLevel not above the level wins, and the bound is inclusive: 4
    /// is below the first step and gives the default of 1, 5 gives 2, 10 and beyond give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(40, 3)]
    public void TheBossHasTheLaserCountOfTheLastStepReached(int uiLevel, int lasers)
    {
        var table = new BossLaserCountProgression
        {
            progressionSteps = [new() { afterLevel = 5, laserCount = 2 }, new() { afterLevel = 10, laserCount = 3 }],
        };

        Assert.Equal(lasers, table.LaserCount(uiLevel));
    }
}
