using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.LevelEnd;

/// <summary>The HUD's flying coins: a stream of coins from one point to another over a time.</summary>
public interface IMovingCoins
{
    void SpawnMovingCoins(Transform from, Transform to, float duration);
}
