using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Changes a transform's local scale to a target.</summary>
internal sealed class ScaleTween : Tween
{
    private Transform transform;
    private Vector3 end;
    private Vector3 start;

    public ScaleTween(TweenManager manager, Transform transform, Vector3 end, float duration)
        : base(manager, duration)
    {
        this.transform = transform;
        this.end = end;
    }

    /// <summary>Makes a pooled tween new again, to these values.</summary>
    public void Reuse(Transform transform, Vector3 end, float duration)
    {
        Restart(duration);
        this.transform = transform;
        this.end = end;
        start = default;
    }

    /// <summary>Lets go of the transform while the tween waits in the pool.</summary>
    public void Release()
    {
        Forget();
        transform = null!;
    }

    private protected override void Begin() => start = transform.LocalScale;

    private protected override void Apply(float progress) => transform.LocalScale = Lerp(start, end, progress);
}
