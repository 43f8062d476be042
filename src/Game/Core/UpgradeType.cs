namespace Palmstorm.Game.Core;

/// <summary>The three purchasable upgrades.</summary>
public enum UpgradeType
{
    DamageMultiplierUpgrade = 0,
    MoneyBonusUpgrade = 1,
    PlayerHealthUpgrade = 2,
}
