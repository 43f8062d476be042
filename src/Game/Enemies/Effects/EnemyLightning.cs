using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>An enemy's electric shock: damage over time through <see cref="ILightningObject"/>; a defeated enemy no longer conducts.</summary>
public sealed class EnemyLightning : DamageOverTimeEffect, ILightningObject
{
    /// <summary>Where a bolt attaches; the component's own object when not set.</summary>
    public GameObject? center;

    /// <summary>The sparks shown while the effect runs.</summary>
    public GameObject? lightningEffect;

    /// <summary>False once the owner is defeated.</summary>
    public bool canConduct = true;

    public GameObject Center => GameObject.IsNullOrDead(center) ? GameObject : center!;

    public void Conduct(float fullEffectDamage, float effectTime)
    {
        if (!canConduct)
            return;
        Apply(fullEffectDamage, effectTime);
    }

    public override void PrepareToDisable()
    {
        base.PrepareToDisable();
        canConduct = false;
    }

    protected override void SetVisual(bool shown) => Toggle(lightningEffect, shown);
}
