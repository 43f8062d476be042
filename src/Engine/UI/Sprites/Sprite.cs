using System.Numerics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.UI;

/// <summary>A region of a texture drawn by images; <see cref="Border"/> (left, bottom, right, top, in texture
/// pixels) marks the corners that a sliced image keeps unstretched.</summary>
public sealed class Sprite(string name, Texture texture, Rect region, Vector4 border, float pixelsPerUnit = 100f)
{
    public string Name { get; } = name;

    public Texture Texture { get; } = texture;

    /// <summary>Region in texture pixels, measured from the top-left of the texture.</summary>
    public Rect Region { get; } = region;

    public Vector4 Border { get; } = border;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public float Width => Region.Width;

    public float Height => Region.Height;

    public Sprite(string name, Texture texture)
        : this(name, texture, new Rect(0f, 0f, texture.Width, texture.Height), Vector4.Zero)
    {
    }

    public override string ToString() => Name;
}
