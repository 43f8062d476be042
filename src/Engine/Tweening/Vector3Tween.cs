using System.Numerics;

namespace Palmstorm.Engine.Tweening;

/// <summary>Drives a vector from one value to another through a setter that takes a state.</summary>
internal sealed class Vector3Tween<TState>(TweenManager manager, TState state, Vector3 from, Vector3 to, float duration, Action<TState, Vector3> setter)
    : Tween(manager, duration)
{
    private protected override void Begin()
    {
    }

    private protected override void Apply(float progress) => setter(state, Lerp(from, to, progress));
}
