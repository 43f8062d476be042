namespace Palmstorm.Game.Progression;

/// <summary>An enemy as the level reward sees it: the coins it is worth.</summary>
public interface IRewardingEnemy
{
    int RewardForKill { get; }

    /// <summary>A captive to spare, not an enemy to defeat: the level neither counts it nor pays for it.</summary>
    bool IsHostage { get; }
}
