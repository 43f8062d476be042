using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.UI;

/// <summary>
/// Paints anti-aliased shapes into a square texture in unit coordinates: (-1, -1) bottom-left to (1, 1) top-right.
/// Shapes are given as signed-distance functions; each is blended over what was painted before.
/// </summary>
internal sealed class SdfPainter
{
    private readonly int size;
    private readonly float[] rgba;

    public SdfPainter(int size)
    {
        this.size = size;
        rgba = new float[size * size * 4];
    }

    /// <summary>Unit distance covered by one pixel.</summary>
    public float Pixel => 2f / size;

    public void Fill(Func<Vector2, float> shape, Color color) => Fill(shape, _ => color);

    /// <summary>A fill whose colour runs from <paramref name="top"/> at y = <paramref name="yTop"/> to <paramref name="bottom"/> at y = <paramref name="yBottom"/>.</summary>
    public void Gradient(Func<Vector2, float> shape, Color top, Color bottom, float yTop = 1f, float yBottom = -1f) =>
        Fill(shape, p => Color.Lerp(bottom, top, (p.Y - yBottom) / MathF.Max(1e-5f, yTop - yBottom)));

    /// <summary>A filled shape with a dark rim of <paramref name="outline"/> units around it.</summary>
    public void Outlined(Func<Vector2, float> shape, Color top, Color bottom, Color rim, float outline, float yTop = 1f, float yBottom = -1f)
    {
        Fill(p => shape(p) - outline, rim);
        Gradient(shape, top, bottom, yTop, yBottom);
    }

    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> color)
    {
        var aa = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                var d = shape(p);
                var cov = Math.Clamp(0.5f - d * aa, 0f, 1f);
                if (cov <= 0f)
                    continue;
                var c = color(p);
                var a = c.A * cov;
                var i = (y * size + x) * 4;
                // Premultiplied "over".
                rgba[i] = c.R * a + rgba[i] * (1f - a);
                rgba[i + 1] = c.G * a + rgba[i + 1] * (1f - a);
                rgba[i + 2] = c.B * a + rgba[i + 2] * (1f - a);
                rgba[i + 3] = a + rgba[i + 3] * (1f - a);
            }
        }
    }

    /// <summary>The painting as a straight-alpha texture.</summary>
    public Texture ToTexture(string name)
    {
        var t = new Texture(name, size, size);
        var px = t.Pixels;
        for (var i = 0; i < size * size; i++)
        {
            var a = rgba[i * 4 + 3];
            var inv = a > 1e-5f ? 1f / a : 0f;
            px[i * 4] = ToByte(rgba[i * 4] * inv);
            px[i * 4 + 1] = ToByte(rgba[i * 4 + 1] * inv);
            px[i * 4 + 2] = ToByte(rgba[i * 4 + 2] * inv);
            px[i * 4 + 3] = ToByte(a);
        }
        t.MarkChanged();
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
