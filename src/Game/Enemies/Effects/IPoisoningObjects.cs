namespace Palmstorm.Game.Enemies;

/// <summary>A target that poison powers poison.</summary>
public interface IPoisoningObjects
{
    /// <summary>Poisons for <paramref name="effectTime"/> seconds after this call, dealing <paramref name="fullEffectDamage"/> over one run.</summary>
    void Fire(float fullEffectDamage, float effectTime);
}
