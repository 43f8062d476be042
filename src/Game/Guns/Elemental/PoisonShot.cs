using Palmstorm.Engine.Physics;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The poison power's tap projectile: poisons what it passes through.</summary>
public sealed class PoisonShot : EffectShot
{
    protected override void ApplyTo(Collider other)
    {
        if (EffectTargets.TryFind(other, out IPoisoningObjects target))
            target.Fire(fullEffectDamage, effectTime);
    }
}
