namespace Palmstorm.Game.Enemies;

/// <summary>A target that ice powers freeze.</summary>
public interface IFreezingObject
{
    /// <summary>Freezes for <paramref name="effectTime"/> seconds after this call, dealing <paramref name="fullEffectDamage"/> over one run.</summary>
    void Fire(float fullEffectDamage, float effectTime);
}
