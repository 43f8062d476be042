namespace Palmstorm.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one). Filled images show <see cref="FillAmount"/> of the sprite:
/// horizontal fills from the left (origin 0) or right (1), vertical from the bottom (0) or top (1), radial from
/// the bottom (0), right (1), top (2) or left (3), clockwise by default. A filled image with a sliced sprite
/// (one with a border) fills horizontally or vertically by shortening the slices, keeping rounded ends.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the corners of a sliced image (1 = one texture pixel per canvas unit).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Gives the rectangle the sprite's size in texture pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null && RectTransform is { } rt)
            rt.SizeDelta = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }
}
