namespace Palmstorm.Game.Core;

/// <summary>A member of a <see cref="PoolGroup"/> with its weight in the weighted choice.</summary>
public sealed class WeightedPool
{
    public int weight;

    public Pool? pool;
}
