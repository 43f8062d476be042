namespace Palmstorm.Engine.Time;

/// <summary>What a routine is waiting for, which decides the pass that resumes it.</summary>
internal enum RoutineWaitKind
{
    None,
    NextFrame,
    ScaledTime,
    RealTime,
    FixedStep,
    EndOfFrame,
    Custom,
    Routine,
}
