using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Changes a transform's local scale to a target.</summary>
internal sealed class ScaleTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 end;
    private Vector3 start;

    public ScaleTween(TweenManager manager, Transform transform, Vector3 end, float duration)
        : base(manager, duration)
    {
        this.transform = transform;
        this.end = end;
    }

    private protected override void Begin() => start = transform.LocalScale;

    private protected override void Apply(float progress) => transform.LocalScale = Lerp(start, end, progress);
}
