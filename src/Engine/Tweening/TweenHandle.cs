namespace Palmstorm.Engine.Tweening;

/// <summary>
/// How the starter of a pooled tween holds it: enough to ask whether it still plays and to kill it. Once the
/// tween has ended it goes back to the pool and may play for someone else; this handle then does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int use;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        use = tween.use;
    }

    /// <summary>True while the tween this handle was given for plays.</summary>
    public bool IsActive => tween != null && tween.use == use && tween.IsActive;

    /// <summary>Kills the tween, as <see cref="Tween.Kill"/> does; nothing once it has ended.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
            tween!.Kill(complete);
    }
}
