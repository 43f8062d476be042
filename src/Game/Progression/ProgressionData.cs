/*
 * Finds each upgrade's steps through one switch, which the count and value lookups also use, so an
 * upgrade type without a table throws ArgumentOutOfRangeException from all three.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>The unlock orders of powers and hand skins and the three upgrade tables.</summary>
public sealed class ProgressionData : DataAsset, IUpgradeProgressions
{
    public GunProgression[] gunProgression = [];
    public HandsSkinProgression[] handsSkinProgression = [];
    public UpgradeProgressionStep[] damageMultiplierProgression = [];
    public UpgradeProgressionStep[] moneyBonusProgression = [];
    public UpgradeProgressionStep[] playerHealthProgression = [];

    /// <summary>The step table of the upgrade.</summary>
    public UpgradeProgressionStep[] UpgradeProgression(UpgradeType upgradeType) => upgradeType switch
    {
        UpgradeType.DamageMultiplierUpgrade => damageMultiplierProgression,
        UpgradeType.MoneyBonusUpgrade => moneyBonusProgression,
        UpgradeType.PlayerHealthUpgrade => playerHealthProgression,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeType), upgradeType, null),
    };

    /// <summary>
    /// Counts the base step too: a table of 4 entries has steps 0 to 3.
    /// </summary>
    public int StepCount(UpgradeType type) => UpgradeProgression(type).Length;

    /// <summary>
    /// A step below 0 or at the count throws IndexOutOfRangeException, as does step 0 of an empty
    /// table.
    /// </summary>
    public float ResultValue(UpgradeType type, int step) => UpgradeProgression(type)[step].resultValue;
}
