namespace Palmstorm.Game.Core;

/// <summary>The upgrade progressions (the player progress data) that the upgrade values are read from.</summary>
public interface IUpgradeProgressions
{
    /// <summary>Number of steps of the upgrade's progression.</summary>
    int StepCount(UpgradeType type);

    /// <summary>The result value of the given step (0-based) of the upgrade's progression.</summary>
    float ResultValue(UpgradeType type, int step);
}
