using Palmstorm.Engine.Content;

namespace Palmstorm.Game.Core;

/// <summary>Pools gathered under a tag, chosen from uniformly or by weight.</summary>
public sealed class PoolGroup : DataAsset
{
    public string groupTag = string.Empty;

    public List<WeightedPool> poolsInGroup = [];

    /// <summary>Sum of the members' weights, computed when the pooler starts.</summary>
    [ContentIgnore] public int totalWeight;

    public void ComputeTotalWeight()
    {
        var sum = 0;
        for (var i = 0; i < poolsInGroup.Count; i++)
            sum += poolsInGroup[i].weight;
        totalWeight = sum;
    }

    /// <summary>
    /// The member a draw r in [0, totalWeight] picks, or -1. The test is weight ≥ r, so the first member wins
    /// one value more than its weight (r = 0 included) and every later member exactly its weight.
    /// </summary>
    public int PickWeighted(ref int r)
    {
        for (var i = 0; i < poolsInGroup.Count; i++)
        {
            var weight = poolsInGroup[i].weight;
            if (weight >= r)
                return i;
            r -= weight;
        }
        return -1;
    }
}
