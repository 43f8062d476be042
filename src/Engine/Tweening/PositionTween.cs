using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Moves a transform's world or local position to a target.</summary>
internal sealed class PositionTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 end;
    private readonly bool local;
    private Vector3 start;

    public PositionTween(TweenManager manager, Transform transform, Vector3 end, float duration, bool local)
        : base(manager, duration)
    {
        this.transform = transform;
        this.end = end;
        this.local = local;
    }

    private protected override void Begin() => start = local ? transform.LocalPosition : transform.Position;

    private protected override void Apply(float progress)
    {
        var p = Lerp(start, end, progress);
        if (local)
            transform.LocalPosition = p;
        else
            transform.Position = p;
    }
}
