namespace Palmstorm.Engine.Time;

/// <summary>The callback of a delayed call: what a routine record runs instead of an iterator. Pooled by the scheduler.</summary>
internal abstract class RoutineCall
{
    /// <summary>Runs the callback; it may throw, which the scheduler logs like a routine's exception.</summary>
    public abstract void Invoke();

    /// <summary>Drops the callback and its state and goes back to the scheduler's pool.</summary>
    public abstract void Release();
}
