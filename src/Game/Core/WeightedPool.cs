namespace Palmstorm.Game.Core;

/// <summary>A member of a <see cref="PoolGroup"/> with its weight in the weighted choice.</summary>
[Serializable]
public sealed class WeightedPool
{
    public int weight;

    public Pool? pool;
}
