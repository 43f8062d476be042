using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>A prop that burns for show when a fire power hits it.</summary>
public sealed class SimpleFiringObject : VisualOnlyEffect, IFiringObject
{
    public GameObject? fireEffect;

    protected override GameObject? Visual => fireEffect;

    public void Fire(float fullEffectDamage, float effectTime) => Show(effectTime);
}
