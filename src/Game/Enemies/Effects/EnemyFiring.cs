using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>An enemy's flames: damage over time through <see cref="IFiringObject"/>.</summary>
public sealed class EnemyFiring : DamageOverTimeEffect, IFiringObject
{
    /// <summary>The flames shown while the effect runs.</summary>
    public GameObject? fireEffect;

    public void Fire(float fullEffectDamage, float effectTime) => Apply(fullEffectDamage, effectTime);

    protected override void SetVisual(bool shown) => Toggle(fireEffect, shown);
}
