namespace Palmstorm.Engine.Tweening;

/// <summary>Calls back once its delay has passed; killing it first cancels the call.</summary>
internal sealed class DelayedCallTween<TState>(TweenManager manager, float delay, Action<TState> callback, TState state)
    : Tween(manager, delay)
{
    private protected override void Begin()
    {
    }

    private protected override void Apply(float progress)
    {
    }

    private protected override void OnReachedEnd() => Manager.Invoke(callback, state, this);
}
