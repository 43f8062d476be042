using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.UI;

/// <summary>Draws a whole texture or a camera's render texture (the shop preview) in its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Drawn instead of <see cref="Texture"/> when set.</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 (x, y from the bottom-left, width, height).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
