using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.Desktop.Rendering.Effects;

/// <summary>The one sprite every effect uses: a white disc whose alpha falls off smoothly to the rim.
/// A slice through its middle row doubles as a soft-edged strip for trails and bolts.</summary>
internal static class SoftDot
{
    public static Texture Create(int size = 64)
    {
        var texture = new Texture("effects-soft-dot", size, size);
        var px = texture.Pixels;
        var half = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - half) / half;
                var dy = (y - half) / half;
                var r2 = MathF.Min(1f, dx * dx + dy * dy);
                // A squared falloff keeps a hot centre and no hard edge.
                var a = (1f - r2) * (1f - r2);
                var i = (y * size + x) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
