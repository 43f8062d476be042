/*
 * Checks the game's stored preferences and the values GameConstants derives from them. Each test
 * builds its own TestWorld, whose Preferences hold what the GameConstants setters write. The
 * upgrade tests also plug a small step table into the static GameConstants.UpgradeProgressions,
 * and that shared state is why the class belongs to the game state collection, whose tests xUnit
 * does not run in parallel.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public class GameConstantsTests
{
    /// <summary>
    /// Gives the same steps for whichever upgrade is asked. A step past the end would throw from
    /// the array, so GameConstants has to check the level against StepCount before it asks for a
    /// value.
    /// </summary>
    private sealed class Progressions(float[] steps) : IUpgradeProgressions
    {
        public int StepCount(UpgradeType type) => steps.Length;

        public float ResultValue(UpgradeType type, int step) => steps[step];
    }

    [Fact]
    public void AFreshStoreReadsTheDefaults()
    {
        var p = new TestWorld().Runtime.Preferences;

        Assert.Equal(0, p.GetCurrentLevel());
        Assert.Equal(1, p.GetCurrentUILevel());
        Assert.Equal(0, p.GetMoney());
        Assert.Equal(GunType.FireGun, p.GetLastSelectedGun());
        Assert.Equal(HandsSkin.Standard, p.GetLastSelectedHandSkin());
        // Nothing is stored yet, so a missing entry counts as ads enabled; DisableAds later writes
        // a text under that key, not a number.
        Assert.True(p.GetIsAdsEnabled());
        Assert.False(p.HasManualGameFlowConfig());
        // Going through the enum's values covers a newly added gun or skin without a change here.
        foreach (var gun in Enum.GetValues<GunType>())
            Assert.False(p.IsGunUnlocked(gun) || p.IsGunInShop(gun));
        foreach (var skin in Enum.GetValues<HandsSkin>())
            Assert.False(p.IsHandsSkinUnlocked(skin) || p.IsHandsSkinInShop(skin) || p.IsHandsSkinCheckedInShop(skin));
    }

    [Fact]
    public void FamilyKeysAreTheValueNameAndTheSuffix()
    {
        var p = new TestWorld().Runtime.Preferences;

        p.SetGunUnlocked(GunType.WaterGun, true);
        p.SetHandsSkinInShop(HandsSkin.Tanos, true);
        p.SetStickmanGuideShown(3);
        p.DisableAds();

        Assert.Equal(1, p.GetInt("WaterGunProgress"));
        Assert.Equal(1, p.GetInt("TanosProgressToShop"));
        Assert.Equal(1, p.GetInt("stickman_guid3"));
        Assert.Equal("ads is disabled", p.GetString("IsAdsEnabled"));
        Assert.False(p.GetIsAdsEnabled());
        Assert.Equal("SkeletonIsCheckedInShop", PreferenceKeys.HandsSkinIsCheckedInShop(HandsSkin.Skeleton));
    }

    [Fact]
    public void UpgradeValuesComeFromTheStepAtTheStoredLevel()
    {
        var w = new TestWorld();
        GameConstants.UpgradeProgressions = new Progressions([1.5f, 3.2f, 7.9f]);

        GameConstants.SetUpgradeLevelOf(UpgradeType.MoneyBonusUpgrade, 2);
        GameConstants.SetUpgradeLevelOf(UpgradeType.DamageMultiplierUpgrade, 1);

        // Whole-number upgrades drop the fraction: level 2 gives 7.9 and so 7, where rounding
        // would give 8. The damage multiplier keeps its fraction. Player health was not set, so it
        // reads step 0, 1.5, and gives 1.
        Assert.Equal(7, GameConstants.MoneyBonus());
        Assert.Equal(3.2f, GameConstants.DamageMultiplier());
        Assert.Equal(1, GameConstants.PlayerHealth());
        Assert.Equal(2, w.Runtime.Preferences.GetInt("MoneyBonusUpgradeLevel"));
        Assert.Equal(1, GameConstants.GetUpgradeLevelOf(UpgradeType.DamageMultiplierUpgrade));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void AnUnknownUpgradeOrALevelPastTheTableIsLoggedNotThrown()
    {
        var w = new TestWorld();
        GameConstants.UpgradeProgressions = new Progressions([1f, 2f]);
        // Written straight to the store to get a level of 5 against a table whose last step is 1.
        // The health read below still gives 2, the value of that last step.
        w.Runtime.Preferences.SetInt("PlayerHealthUpgradeLevel", 5);

        var level = GameConstants.GetUpgradeLevelOf((UpgradeType)7);
        GameConstants.SetUpgradeLevelOf((UpgradeType)7, 3);
        var health = GameConstants.PlayerHealth();

        Assert.Equal(0, level);
        Assert.Equal(2, health);
        Assert.Equal(["There is no default value.", "There is no default value."], w.Errors.Take(2));
        // One error each from the get and the set of the unknown upgrade, and a third from the
        // health level past the table, whose wording is left open.
        Assert.Equal(3, w.Errors.Count());
    }

    [Fact]
    public void RandomVelocitiesStayInTheirRanges()
    {
        var w = new TestWorld(seed: 11);
        var constants = w.Add<GameConstants>("GameConstants");
        w.Step();
        var upLengths = new HashSet<int>();
        var spinLengths = new HashSet<int>();

        for (var i = 0; i < 4000; i++)
        {
            var up = constants.RndUpVelocity();
            Assert.Equal(0f, up.X);
            Assert.Equal(0f, up.Z);
            // The cast drops any fraction, so 100 to 299 stands for a speed from 100 up to, but
            // not including, 300.
            upLengths.Add((int)up.Y);
            // A length worked out from the components can land just under a whole number, so it is
            // rounded; a plain cast could turn 3 into 2.
            spinLengths.Add((int)MathF.Round(constants.RndAngularVelocity().Length()));
        }

        Assert.Equal(100, upLengths.Min());
        Assert.Equal(299, upLengths.Max());
        Assert.Equal([2, 3, 4], spinLengths.Order());
        Assert.Equal(Palmstorm.Engine.Mathematics.MathUtil.StringToHash("Dance"), AnimatorHashes.Dance);
    }
}
