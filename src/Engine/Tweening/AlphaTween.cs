namespace Palmstorm.Engine.Tweening;

/// <summary>Fades an image or group to a target opacity.</summary>
internal sealed class AlphaTween : Tween
{
    private IAlphaTweenTarget target;
    private float end;
    private float start;

    public AlphaTween(TweenManager manager, IAlphaTweenTarget target, float end, float duration)
        : base(manager, duration)
    {
        this.target = target;
        this.end = end;
    }

    /// <summary>Makes a pooled tween new again, to these values.</summary>
    public void Reuse(IAlphaTweenTarget target, float end, float duration)
    {
        Restart(duration);
        this.target = target;
        this.end = end;
        start = 0f;
    }

    /// <summary>Lets go of the target while the tween waits in the pool.</summary>
    public void Release()
    {
        Forget();
        target = null!;
    }

    private protected override void Begin() => start = target.Alpha;

    private protected override void Apply(float progress) => target.Alpha = Lerp(start, end, progress);
}
