using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Moves a transform's world position to a target in one or more arcs of a given height.</summary>
internal sealed class JumpTween : Tween
{
    private Transform transform;
    private Vector3 end;
    private float height;
    private int jumps;
    private Vector3 start;

    public JumpTween(TweenManager manager, Transform transform, Vector3 end, float height, int jumps, float duration)
        : base(manager, duration)
    {
        this.transform = transform;
        this.end = end;
        this.height = height;
        this.jumps = jumps < 1 ? 1 : jumps;
    }

    /// <summary>Makes a pooled tween new again, to these values.</summary>
    public void Reuse(Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        Restart(duration);
        this.transform = transform;
        this.end = end;
        this.height = height;
        this.jumps = jumps < 1 ? 1 : jumps;
        start = default;
    }

    /// <summary>Lets go of the transform while the tween waits in the pool.</summary>
    public void Release()
    {
        Forget();
        transform = null!;
    }

    private protected override void Begin() => start = transform.Position;

    private protected override void Apply(float progress)
    {
        var p = Lerp(start, end, progress);
        var phase = progress * jumps;
        var f = phase - MathF.Floor(phase);
        // A parabola per jump, 0 at both feet, so the last frame lands exactly on the target.
        p.Y += 4f * height * f * (1f - f);
        transform.Position = p;
    }
}
