using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>A target that lightning powers electrify.</summary>
public interface ILightningObject
{
    /// <summary>Where a lightning bolt attaches.</summary>
    GameObject Center { get; }

    /// <summary>Electrifies for <paramref name="effectTime"/> seconds after this call, dealing <paramref name="fullEffectDamage"/> over one run.</summary>
    void Conduct(float fullEffectDamage, float effectTime);
}
