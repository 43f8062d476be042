using System.Numerics;

namespace Palmstorm.Game.Core;

/// <summary>
/// The game's named constants (preference keys, pool tags, object tags, the ground layer, the start-up scene)
/// and the upgrade values read from the store through the player's progressions.
/// </summary>
public sealed class GameConstants : Singleton<GameConstants>
{
    public const string PrefsIsAdsEnabled = PreferenceKeys.IsAdsEnabled;
    public const string PrefsAppLaunchesCount = PreferenceKeys.AppLaunchesCount;
    public const string PrefsLastLevelShowedBonusLevelPanel = PreferenceKeys.LastLevelShowedBonusLevelPanel;
    public const string PrefsLastDailyRewardDate = PreferenceKeys.LastDailyRewardDate;
    public const string PrefsDailyRewardIsShowedToday = PreferenceKeys.DailyRewardIsShowedToday;
    public const string PrefsCurrentScene = PreferenceKeys.CurrentLevel;
    public const string PrefsIsLevelCirclePassed = PreferenceKeys.IsLevelCirclePassed;
    public const string PrefsNextBonusLevel = PreferenceKeys.NextBonusLevel;
    public const string PrefsCurrentUILevel = PreferenceKeys.CurrentUILevel;
    public const string PrefsNextGunProgress = PreferenceKeys.NextGunProgress;
    public const string PrefsNextHandSkinProgress = PreferenceKeys.NextHandSkinProgress;
    public const string PrefsLastSelectedHandSkin = PreferenceKeys.LastSelectedHandSkin;
    public const string PrefsLastSelectedGun = PreferenceKeys.LastSelectedGun;
    public const string PrefsCurrentPaletteIndex = PreferenceKeys.CurrentPaletteIndex;
    public const string PrefsNextPaletteProgress = PreferenceKeys.NextPaletteProgress;
    public const string PrefsMoney = PreferenceKeys.Money;
    public const string PrefsDamageMultiplierUpgradeLevel = PreferenceKeys.DamageMultiplierUpgradeLevel;
    public const string PrefsMoneyBonusUpgradeLevel = PreferenceKeys.MoneyBonusUpgradeLevel;
    public const string PrefsPlayerHealthUpgradeLevel = PreferenceKeys.PlayerHealthUpgradeLevel;
    public const string PrefsMusicEnabled = PreferenceKeys.MusicEnabled;
    public const string PrefsSoundsEnabled = PreferenceKeys.SoundsEnabled;
    public const string PrefsHapticEnabled = PreferenceKeys.HapticEnabled;
    public const string PoolFireBallGunBullet = "FireBallGunBullet";
    public const string PoolCoinUI = "CoinUI";
    public const string PoolFireShot = "FireShot";
    public const string PoisonFireShot = "PoisonShot";
    public const string IceFireShot = "IceShot";
    public const string PoolLightningShot = "LightningShot";
    public const string PoolTelekinesisShot = "TelekinesisShot";
    public const string PoolInflationShot = "InflationShot";
    public const string PoolWaterShot = "WaterShot";
    public const string PoolBlackHoleShot = "BlackHoleShot";
    public const string PoolStoneShot = "StoneShot";
    public const string PoolBullet = "Bullet";
    public const string PoolExplosion = "Explosion";
    public const string PoolWaterExplosion = "WaterExplosion";
    public const string PoolStoneExplosion = "StoneExplosion";
    public const string PoolConfetti = "Confetti";
    public const string PoolRobot_Breakable = "Robot_Breakable";
    public const string TagPlayer = "Player";
    public const string TagTelekinesisShot = "TelekinesisShot";
    public const int DefaultMoney = 0;
    public const int LayerGround = 8;

    /// <summary>The player rig's layer: the only one an enemy's strike reach meets.</summary>
    public const int LayerPlayer = 9;

    /// <summary>The striking enemies' reach triggers; they meet nothing but the player.</summary>
    public const int LayerEnemyReach = 10;

    /// <summary>
    /// The collision group of bodies gathered at one point (a black hole): jammed together there, their bones would
    /// be pushed apart every step for as long as they are held. The physics world hands out positive groups only.
    /// </summary>
    public const int CollisionGroupHeld = -1;

    public const string PreloadSceneName = "0Preload";

    private const string NoDefaultValue = "There is no default value.";

    /// <summary>Where the upgrade values come from; player progress sets it when its data is loaded.</summary>
    public static IUpgradeProgressions? UpgradeProgressions { get; set; }

    protected override void Awake()
    {
        // Thirty reach spheres overlapping every ragdoll bone would cost more than all the rest of the physics.
        for (var layer = 0; layer < 32; layer++)
            Runtime.Physics.IgnoreLayerCollision(LayerEnemyReach, layer, layer != LayerPlayer);
    }

    protected override void Start()
    {
        AnimatorHashes.CacheHashes();
        // Its random helpers are first asked for in a fight.
        FindInstanceNow();
    }

    /// <summary>World up times a random whole number in [100, 300).</summary>
    public Vector3 RndUpVelocity() => Vector3.UnitY * Runtime.Random.Range(100, 300);

    /// <summary>A random direction times a random whole number in [2, 5).</summary>
    public Vector3 RndAngularVelocity() => Runtime.Random.OnUnitSphere * Runtime.Random.Range(2, 5);

    /// <summary>The player's hit points at the bought health level, truncated toward zero.</summary>
    public static int PlayerHealth() => (int)UpgradeValue(UpgradeType.PlayerHealthUpgrade);

    /// <summary>The coins added to a level's reward at the bought money-bonus level, truncated toward zero.</summary>
    public static int MoneyBonus() => (int)UpgradeValue(UpgradeType.MoneyBonusUpgrade);

    /// <summary>The factor applied to damage at the bought damage level.</summary>
    public static float DamageMultiplier() => UpgradeValue(UpgradeType.DamageMultiplierUpgrade);

    /// <summary>The bought level of the upgrade; 0 when absent.</summary>
    public static int GetUpgradeLevelOf(UpgradeType type)
    {
        var runtime = GameStatics.Runtime;
        var key = PreferenceKeys.UpgradeLevel(type);
        if (key == null)
        {
            runtime?.Log.Error(NoDefaultValue);
            return 0;
        }
        return runtime?.Preferences.GetInt(key, 0) ?? 0;
    }

    public static void SetUpgradeLevelOf(UpgradeType type, int levelToSet)
    {
        var runtime = GameStatics.Runtime;
        var key = PreferenceKeys.UpgradeLevel(type);
        if (key == null)
        {
            runtime?.Log.Error(NoDefaultValue);
            return;
        }
        runtime?.Preferences.SetInt(key, levelToSet);
    }

    private static float UpgradeValue(UpgradeType type)
    {
        var level = GetUpgradeLevelOf(type);
        var progressions = UpgradeProgressions;
        var log = GameStatics.Runtime?.Log;
        if (progressions == null)
        {
            log?.Error($"No upgrade progressions to read {type} from");
            return 0f;
        }
        var steps = progressions.StepCount(type);
        if (steps <= 0)
        {
            log?.Error($"The {type} progression has no steps");
            return 0f;
        }
        if ((uint)level >= (uint)steps)
        {
            // A stored level past the table (an edited store) reads the nearest step instead of failing.
            log?.Error($"{type} level {level} is outside its {steps} steps");
            level = level < 0 ? 0 : steps - 1;
        }
        return progressions.ResultValue(type, level);
    }
}
