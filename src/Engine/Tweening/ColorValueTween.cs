using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Tweening;

/// <summary>Drives a colour from one value to another through a setter that takes a state.</summary>
internal sealed class ColorValueTween<TState>(TweenManager manager, TState state, Color from, Color to, float duration, Action<TState, Color> setter)
    : Tween(manager, duration)
{
    private protected override void Begin()
    {
    }

    private protected override void Apply(float progress) => setter(state, Lerp(from, to, progress));
}
