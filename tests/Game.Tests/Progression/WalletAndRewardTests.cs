/*
 * Checks the coin balance and the level rewards paid into it. PlayerWallet keeps the balance in
 * the preferences under "Money", holds it between 0 and int.MaxValue, and announces changes
 * through the Observer. PlayerProgress works out a level's reward from the enemies recorded when
 * the level opened plus the money bonus, and pays it through the wallet. Tests that need an
 * unusual balance write the preference directly, which bypasses both the limits and the
 * announcement.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Progression;

[Collection(GameStateCollection.Name)]
public sealed class WalletAndRewardTests
{
    [Fact]
    public void AFreshInstallIsOnLevelOneWithNoCoinsAndTheWalletAnnouncesTheBalanceWhenCreated()
    {
        var w = new TestWorld();
        var changes = 0;
        // The wallet announces its balance while it is being created, so the Observer and its
        // subscriber must be in place before it.
        w.Add<Observer>("Hub").OnMoneyChanged += () => changes++;

        w.Add<PlayerWallet>("Wallet");

        Assert.Equal(1, PlayerProgress.CurrentUILevel());
        Assert.Equal(0, PlayerWallet.GetCurrentMoney());
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData(50, 20, 30)]
    [InlineData(0, 0, 0)]
    [InlineData(10, 25, 0)] // callers check before spending; a cost past the balance still never leaves a debt
    [InlineData(int.MaxValue, 1, int.MaxValue - 1)]
    public void EveryIncreaseAndDecreaseIsStoredAndAnnounced(int increase, int decrease, int expected)
    {
        var p = new ProgressionWorld(ProgressionWorld.Data());

        PlayerWallet.IncreaseMoney(increase);
        PlayerWallet.DecreaseMoney(decrease);

        Assert.Equal(expected, PlayerWallet.GetCurrentMoney());
        // The default of int.MinValue makes a missing key visible; a default of 0 would pass for
        // an empty wallet.
        Assert.Equal(expected, p.World.Runtime.Preferences.GetInt("Money", int.MinValue));
        // A change of 0 is announced as well, so the count is 2 in all rows.
        Assert.Equal(2, p.MoneyChanges);
    }

    /// <summary>
    /// The sum must be formed in a wider type than int and then clamped: 2147483600 + 120 is 73
    /// above int.MaxValue and would turn negative. The limit applies to the result, so -40 + 10 =
    /// -30 is stored as 0.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 120, int.MaxValue)] // a level reward on a balance near the top
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(5, int.MinValue, 0)]
    [InlineData(-40, 10, 0)] // a debt left by an older build is cleared by the next change
    public void IncreasingSaturatesAtTheTopAndNeverWrapsBelowZero(int balance, int increase, int expected)
    {
        var p = new ProgressionWorld(ProgressionWorld.Data());
        p.World.Runtime.Preferences.SetInt("Money", balance);

        PlayerWallet.IncreaseMoney(increase);

        Assert.Equal(expected, PlayerWallet.GetCurrentMoney());
        Assert.Equal(1, p.MoneyChanges);
    }

    /// <summary>
    /// Negating int.MinValue within int yields int.MinValue again, so the second row fails unless
    /// the subtraction is done in a wider type before clamping.
    /// </summary>
    [Theory]
    [InlineData(100, int.MaxValue, 0)]
    [InlineData(0, int.MinValue, int.MaxValue)] // a negative cost is a gain, and saturates like one
    [InlineData(int.MaxValue, -1, int.MaxValue)]
    public void DecreasingStopsAtZeroAndAtTheTop(int balance, int decrease, int expected)
    {
        var p = new ProgressionWorld(ProgressionWorld.Data());
        p.World.Runtime.Preferences.SetInt("Money", balance);

        PlayerWallet.DecreaseMoney(decrease);

        Assert.Equal(expected, PlayerWallet.GetCurrentMoney());
    }

    [Fact]
    public void TheMaintenanceActionsChangeTheBalanceSilently()
    {
        var p = new ProgressionWorld(ProgressionWorld.Data());
        var wallet = p.World.Runtime.FindObjectOfType<PlayerWallet>()!;
        PlayerWallet.IncreaseMoney(7);
        // The increase above was announced, so the counter is cleared to leave only what the
        // maintenance actions cause.
        p.MoneyChanges = 0;

        wallet.Add1000Money();
        Assert.Equal(1007, PlayerWallet.GetCurrentMoney());
        wallet.ResetMoney();
        Assert.Equal(0, PlayerWallet.GetCurrentMoney());
        p.World.Runtime.Preferences.SetInt("Money", int.MaxValue - 10);
        wallet.Add1000Money();

        Assert.Equal(int.MaxValue, PlayerWallet.GetCurrentMoney());
        Assert.Equal(0, p.MoneyChanges);
    }

    /// <summary>
    /// The bonus is added per enemy, not once per level: 4 x (5 + 2) = 28, doubled to 56. One bonus
    /// for the whole level would give 22. The payment arrives as a single change.
    /// </summary>
    [Theory]
    [InlineData(1, 28)]
    [InlineData(2, 56)]
    public void TheLevelPaysEachEnemysRewardPlusTheMoneyBonusTimesTheMultiplier(int multiplier, int expected)
    {
        var p = new ProgressionWorld(ProgressionWorld.Data(moneyBonus: [0f, 2f]), 5, 5, 5, 5);
        GameConstants.SetUpgradeLevelOf(UpgradeType.MoneyBonusUpgrade, 1);

        PlayerProgress.GetRewardForCurrentLevel(multiplier);

        Assert.Equal(expected, PlayerWallet.GetCurrentMoney());
        Assert.Equal(1, p.MoneyChanges);
    }

    /// <summary>
    /// Two enemies give 3,000,000,000 before any bonus. In int that wraps to -1,294,967,296, and
    /// doubled it wraps to 1,705,032,704, which looks plausible but is wrong, so both multipliers
    /// are tried.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AHugeRewardFillsTheWalletInsteadOfWrappingIntoALoss(int multiplier)
    {
        _ = new ProgressionWorld(ProgressionWorld.Data(), 1_500_000_000, 1_500_000_000);
        PlayerWallet.IncreaseMoney(100);

        PlayerProgress.GetRewardForCurrentLevel(multiplier);

        Assert.Equal(int.MaxValue, PlayerWallet.GetCurrentMoney());
    }

    [Fact]
    public void OnlyEnemiesActiveWhenTheLevelOpenedCountAndTheBonusIsReadAtCollection()
    {
        var w = new TestWorld();
        w.Add<RewardProbe>("Enemy").reward = 10;
        w.Add<RewardProbe>("Hidden").GameObject.SetActive(false);
        var hostage = w.Add<RewardProbe>("Hostage");
        hostage.hostage = true;
        hostage.reward = 50;
        var progress = w.Create("Progress");
        // The object is kept inactive while the component is added, so progressionData is already
        // set when PlayerProgress wakes up and records the enemies.
        progress.SetActive(false);
        progress.AddComponent<PlayerProgress>().progressionData = ProgressionWorld.Data(moneyBonus: [1f, 4f]);
        progress.SetActive(true);
        w.Add<RewardProbe>("SpawnedLater").reward = 100;

        // 10 plus the bonus of 1. The hidden enemy, the hostage and the one spawned later add
        // neither a reward nor a bonus.
        Assert.Equal(11, PlayerProgress.RewardForCurrentLevel());
        Assert.Single(PlayerProgress.GetCurrentLevelEnemies());
        GameConstants.SetUpgradeLevelOf(UpgradeType.MoneyBonusUpgrade, 1);
        // The list of enemies is fixed at opening, but the bonus is looked up on request: 10 + 4.
        Assert.Equal(14, PlayerProgress.RewardForCurrentLevel());
    }

    /// <summary>
    /// Starting from level 3, an ordinary win stores 4 and a bonus level leaves 3 in place.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 3)]
    public void AWonLevelAdvancesTheUILevelOnceExceptOnABonusLevel(bool bonusLevel, int expected)
    {
        var p = new ProgressionWorld(ProgressionWorld.Data());
        p.World.Runtime.Preferences.SetCurrentUILevel(3);
        p.Bonus.isBonus = bonusLevel;

        p.WinLevel();

        Assert.Equal(expected, PlayerProgress.CurrentUILevel());
    }
}
