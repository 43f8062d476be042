using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>A frame read back from the device: RGBA8 rows from the top.</summary>
public sealed class CapturedFrame(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>The pixel at (x, y) with y from the bottom, like screen points.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(Height - 1 - y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
