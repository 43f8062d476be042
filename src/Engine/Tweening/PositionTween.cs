using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Moves a transform's world or local position to a target.</summary>
internal sealed class PositionTween : Tween
{
    private Transform transform;
    private Vector3 end;
    private bool local;
    private Vector3 start;

    public PositionTween(TweenManager manager, Transform transform, Vector3 end, float duration, bool local)
        : base(manager, duration)
    {
        this.transform = transform;
        this.end = end;
        this.local = local;
    }

    /// <summary>Makes a pooled tween new again, to these values.</summary>
    public void Reuse(Transform transform, Vector3 end, float duration, bool local)
    {
        Restart(duration);
        this.transform = transform;
        this.end = end;
        this.local = local;
        start = default;
    }

    /// <summary>Lets go of the transform while the tween waits in the pool.</summary>
    public void Release()
    {
        Forget();
        transform = null!;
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
