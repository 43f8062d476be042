using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>A colour at a time in [0, 1] of a <see cref="Gradient"/> (alpha is taken from the alpha keys).</summary>
public struct GradientColorKey(Color color, float time)
{
    public Color Color = color;
    public float Time = time;
}
