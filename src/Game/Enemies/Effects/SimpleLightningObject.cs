using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>A prop that sparks for show when lightning hits it.</summary>
public sealed class SimpleLightningObject : VisualOnlyEffect, ILightningObject
{
    public GameObject? lightningEffect;

    protected override GameObject? Visual => lightningEffect;

    public void Conduct(float fullEffectDamage, float effectTime) => Show(effectTime);
}
