namespace Palmstorm.Game.Level;

/// <summary>How the next level is chosen after a win.</summary>
public enum ScenesLoadType
{
    /// <summary>In order until the list has been played through once, then random levels.</summary>
    RandomAfterLinear = 0,

    /// <summary>In order; after the first pass only the repeatable levels, in order.</summary>
    Linear = 1,

    /// <summary>A random level after every win.</summary>
    Random = 2,
}
