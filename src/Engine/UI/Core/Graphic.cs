using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Engine.UI;

/// <summary>Something a canvas draws in its rectangle; the pointer hits it when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component, IColorTweenTarget, IAlphaTweenTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, for fades.</summary>
    [ContentIgnore]
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint from a selectable's state, multiplied with <see cref="Color"/> when drawn.</summary>
    [ContentIgnore]
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The colour to draw with: colour, state tint and the alpha of the groups above.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    protected internal sealed override void OnEnable()
    {
        if (Transform is RectTransform rt)
            rt.Graphic = this;
        else
            Log.Warning($"{GetType().Name} on '{Name}' needs a rect transform; it is not drawn");
    }

    protected internal sealed override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Graphic == this)
            rt.Graphic = null;
    }
}
