using System.Numerics;

namespace Palmstorm.Engine.UI;

/// <summary>Alignment as fractions: x 0 left to 1 right, y 0 bottom to 1 top.</summary>
public static class TextAnchorMath
{
    public static Vector2 Fraction(TextAnchor anchor)
    {
        var i = (int)anchor;
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }
}
