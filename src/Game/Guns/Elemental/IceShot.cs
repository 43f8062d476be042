using Palmstorm.Engine.Physics;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The ice power's tap projectile: freezes what it passes through.</summary>
public sealed class IceShot : EffectShot
{
    protected override void ApplyTo(Collider other)
    {
        if (EffectTargets.TryFind(other, out IFreezingObject target))
            target.Fire(fullEffectDamage, effectTime);
    }
}
