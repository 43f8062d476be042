/*
 * Slides one component of a local position from its value when the tween begins to a fixed end.
 */
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>Moves one axis of a transform's local position; the other axes stay free for other tweens.</summary>
internal sealed class LocalAxisMoveTween : Tween
{
    private readonly Transform transform;
    /// <summary>
    /// Vector index: 0, 1 or 2 for X, Y or Z.
    /// </summary>
    private readonly int axis;
    private readonly float end;
    private float start;

    public LocalAxisMoveTween(TweenManager manager, Transform transform, int axis, float end, float duration)
        : base(manager, duration)
    {
        this.transform = transform;
        this.axis = axis;
        this.end = end;
    }

    private protected override void Begin() => start = transform.LocalPosition[axis];

    private protected override void Apply(float progress)
    {
        // Read afresh each time, since writing back a stored position would undo what other tweens
        // did to the other two axes.
        var p = transform.LocalPosition;
        p[axis] = Lerp(start, end, progress);
        transform.LocalPosition = p;
    }
}
