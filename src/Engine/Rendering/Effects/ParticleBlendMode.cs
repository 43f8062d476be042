namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>How an effect's colour meets what is behind it.</summary>
public enum ParticleBlendMode
{
    /// <summary>Light adds up (fire, sparks, glow).</summary>
    Additive,

    /// <summary>Covers what is behind by its alpha (smoke, dust, confetti).</summary>
    Alpha,
}
