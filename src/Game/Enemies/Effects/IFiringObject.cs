namespace Palmstorm.Game.Enemies;

/// <summary>A target that fire powers set burning.</summary>
public interface IFiringObject
{
    /// <summary>Burns for <paramref name="effectTime"/> seconds after this call, dealing <paramref name="fullEffectDamage"/> over one run.</summary>
    void Fire(float fullEffectDamage, float effectTime);
}
