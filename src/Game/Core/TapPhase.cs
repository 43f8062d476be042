namespace Palmstorm.Game.Core;

/// <summary>The first finger's phase this frame.</summary>
public enum TapPhase
{
    NONE = 0,
    BEGAN = 1,
    MOVED = 2,
    STATIONARY = 3,
    ENDED = 4,
    CANCELED = 5,
}
