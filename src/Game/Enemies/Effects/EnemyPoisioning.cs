using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>An enemy's poison cloud: damage over time through <see cref="IPoisoningObjects"/>.</summary>
public sealed class EnemyPoisioning : DamageOverTimeEffect, IPoisoningObjects
{
    /// <summary>The poison cloud shown while the effect runs.</summary>
    public GameObject? fireEffect;

    public void Fire(float fullEffectDamage, float effectTime) => Apply(fullEffectDamage, effectTime);

    protected override void SetVisual(bool shown) => Toggle(fireEffect, shown);
}
