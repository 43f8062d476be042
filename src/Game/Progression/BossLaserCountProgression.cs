using Palmstorm.Engine.Content;

namespace Palmstorm.Game.Progression;

/// <summary>How many lasers the boss robot has at a UI level; steps are listed by rising level.</summary>
public sealed class BossLaserCountProgression : DataAsset
{
    public LaserCountProgressionStep[] progressionSteps = [];

    /// <summary>1, or the laser count of the last step whose level has been reached.</summary>
    public int LaserCount(int uiLevel)
    {
        var count = 1;
        var steps = progressionSteps;
        for (var i = 0; i < steps.Length; i++)
        {
            if (steps[i] != null && uiLevel >= steps[i].afterLevel)
                count = steps[i].laserCount;
        }
        return count;
    }

    /// <summary>The laser count at the player's current UI level.</summary>
    public int LaserCount() => LaserCount(PlayerProgress.CurrentUILevel());
}
