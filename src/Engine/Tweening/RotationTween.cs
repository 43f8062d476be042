using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Turns a transform's world or local rotation to a target along the shortest arc.</summary>
internal sealed class RotationTween : Tween
{
    private Transform transform;
    private Quaternion end;
    private bool local;
    private Quaternion start;

    public RotationTween(TweenManager manager, Transform transform, Quaternion end, float duration, bool local)
        : base(manager, duration)
    {
        this.transform = transform;
        this.end = Quaternion.Normalize(end);
        this.local = local;
    }

    /// <summary>Makes a pooled tween new again, to these values.</summary>
    public void Reuse(Transform transform, Quaternion end, float duration, bool local)
    {
        Restart(duration);
        this.transform = transform;
        this.end = Quaternion.Normalize(end);
        this.local = local;
        start = default;
    }

    /// <summary>Lets go of the transform while the tween waits in the pool.</summary>
    public void Release()
    {
        Forget();
        transform = null!;
    }

    private protected override void Begin() => start = local ? transform.LocalRotation : transform.Rotation;

    private protected override void Apply(float progress)
    {
        var q = Slerp(start, end, progress);
        if (local)
            transform.LocalRotation = q;
        else
            transform.Rotation = q;
    }
}
