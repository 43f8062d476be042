namespace Palmstorm.Engine.Time;

/// <summary>A delayed call with a state argument of type TState, so neither a closure nor a box is needed.</summary>
internal sealed class RoutineCallOf<TState>(Stack<RoutineCallOf<TState>> pool) : RoutineCall
{
    private Action<TState>? callback;
    private TState state = default!;

    public void Set(Action<TState> callback, TState state)
    {
        this.callback = callback;
        this.state = state;
    }

    public override void Invoke() => callback!(state);

    public override void Release()
    {
        callback = null;
        state = default!;
        pool.Push(this);
    }
}
