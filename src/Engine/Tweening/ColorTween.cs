/*
 * Blends a target's colour towards a fixed end colour: Begin stores the colour the target has at
 * that moment, and Apply writes the blend, so Begin must run before the first Apply.
 */
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Tweening;

/// <summary>Changes an image's or text's colour to a target.</summary>
internal sealed class ColorTween : Tween
{
    private readonly IColorTweenTarget target;
    private readonly Color end;
    private Color start;

    public ColorTween(TweenManager manager, IColorTweenTarget target, Color end, float duration)
        : base(manager, duration)
    {
        this.target = target;
        this.end = end;
    }

    private protected override void Begin() => start = target.Color;

    private protected override void Apply(float progress) => target.Color = Lerp(start, end, progress);
}
