namespace Palmstorm.Game.Progression;

/// <summary>An enemy as the level reward sees it: the coins it is worth.</summary>
public interface IRewardingEnemy
{
    int RewardForKill { get; }
}
