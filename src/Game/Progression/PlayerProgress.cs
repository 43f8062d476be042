using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>
/// The UI level, the enemies the level pays for and the progression data for everyone who needs it.
/// Binds the data as the source of the upgrade values when it wakes.
/// </summary>
public sealed class PlayerProgress : Singleton<PlayerProgress>, IPlayerProgress
{
    public ProgressionData? progressionData;

    [ContentIgnore] public IRewardingEnemy[]? currentLevelEnemies;

    private static readonly List<IRewardingEnemy> Gathered = [];
    private static readonly Predicate<IRewardingEnemy> IsHostage = static enemy => enemy.IsHostage;

    public ProgressionData? ProgressionData => progressionData;

    protected override void Awake()
    {
        if (progressionData == null)
            Runtime.Log.Error("PlayerProgress has no progression data");
        else
            GameConstants.UpgradeProgressions = progressionData;
        // Gathered now, before the level starts: enemies made later are not part of the reward.
        GetCurrentLevelEnemies();
    }

    /// <summary>The level number shown to the player; 1 on a fresh install.</summary>
    public static int CurrentUILevel() => GameStatics.Runtime?.Preferences.GetCurrentUILevel() ?? 1;

    /// <summary>Advances the UI level once per won level, except on a bonus level.</summary>
    public void UpdateCurrentUILevel()
    {
        var bonus = Runtime.FindObjectOfType<IBonusLevelCheck>();
        if (bonus != null && bonus.IsOnBonusLevel())
            return;
        // On disk before the next frame: the frame's end writes the store, this and the saved level in one write
        // (one file written in the frame of the win, not one per change).
        Runtime.Preferences.SetCurrentUILevel(CurrentUILevel() + 1);
    }

    /// <summary>Every active enemy of the loaded scenes but the hostages, gathered on the first call and kept.</summary>
    public static IRewardingEnemy[] GetCurrentLevelEnemies()
    {
        var progress = Instance;
        if (progress == null)
            return [];
        if (progress.currentLevelEnemies == null)
        {
            progress.Runtime.FindObjectsOfType(Gathered);
            Gathered.RemoveAll(IsHostage);
            progress.currentLevelEnemies = [.. Gathered];
            Gathered.Clear();
        }
        return progress.currentLevelEnemies;
    }

    /// <summary>Each enemy's kill reward plus the money bonus, defeated or not; read anew on every call.</summary>
    public static int RewardForCurrentLevel()
    {
        var enemies = GetCurrentLevelEnemies();
        var bonus = GameConstants.MoneyBonus();
        var sum = 0L;
        for (var i = 0; i < enemies.Length; i++)
            sum += (long)enemies[i].RewardForKill + bonus;
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    // In 64 bits: a large reward times the doubling must saturate in the wallet, not wrap into a loss.
    public static void GetRewardForCurrentLevel(int multiplier) =>
        PlayerWallet.IncreaseMoney((int)Math.Clamp((long)multiplier * RewardForCurrentLevel(), 0, int.MaxValue));

    /// <summary>Maintenance: back to the base step of every upgrade.</summary>
    public void ResetUpgrades()
    {
        GameConstants.SetUpgradeLevelOf(UpgradeType.DamageMultiplierUpgrade, 0);
        GameConstants.SetUpgradeLevelOf(UpgradeType.MoneyBonusUpgrade, 0);
        GameConstants.SetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade, 0);
    }

    /// <summary>Maintenance: one more player-health level.</summary>
    public void IncreaseHealth() =>
        GameConstants.SetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade, GameConstants.GetUpgradeLevelOf(UpgradeType.PlayerHealthUpgrade) + 1);
}
