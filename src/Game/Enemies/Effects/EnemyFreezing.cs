using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>An enemy's frost: damage over time through <see cref="IFreezingObject"/>.</summary>
public sealed class EnemyFreezing : DamageOverTimeEffect, IFreezingObject
{
    /// <summary>The frost shown while the effect runs.</summary>
    public GameObject? fireEffect;

    public void Fire(float fullEffectDamage, float effectTime) => Apply(fullEffectDamage, effectTime);

    protected override void SetVisual(bool shown) => Toggle(fireEffect, shown);
}
