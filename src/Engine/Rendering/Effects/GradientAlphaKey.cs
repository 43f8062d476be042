namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>An opacity at a time in [0, 1] of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey(float alpha, float time)
{
    public float Alpha = alpha;
    public float Time = time;
}
