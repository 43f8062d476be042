namespace Palmstorm.Engine.Tweening;

/// <summary>Fades an image or group to a target opacity.</summary>
internal sealed class AlphaTween : Tween
{
    private readonly IAlphaTweenTarget target;
    private readonly float end;
    private float start;

    public AlphaTween(TweenManager manager, IAlphaTweenTarget target, float end, float duration)
        : base(manager, duration)
    {
        this.target = target;
        this.end = end;
    }

    private protected override void Begin() => start = target.Alpha;

    private protected override void Apply(float progress) => target.Alpha = Lerp(start, end, progress);
}
