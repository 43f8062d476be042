namespace Palmstorm.Engine.Tweening;

/// <summary>Drives a float from one value to another through a setter that takes a state (so it can be a static lambda).</summary>
internal sealed class FloatTween<TState>(TweenManager manager, TState state, float from, float to, float duration, Action<TState, float> setter)
    : Tween(manager, duration)
{
    private protected override void Begin()
    {
    }

    private protected override void Apply(float progress) => setter(state, Lerp(from, to, progress));
}
