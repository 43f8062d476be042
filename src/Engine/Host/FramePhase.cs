namespace Palmstorm.Engine.Host;

/// <summary>The phases of a frame, in order; timings are kept per phase.</summary>
public enum FramePhase
{
    Input,
    FixedHandlers,
    Physics,
    Updates,
    Routines,
    Tweens,
    Animation,
    LateUpdates,
    Effects,
    Draw,
    EndOfFrame,
    Count,
}
