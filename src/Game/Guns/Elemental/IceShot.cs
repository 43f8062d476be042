using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The ice power's tap projectile: freezes what it passes through.</summary>
public sealed class IceShot : EffectShot<IFreezingObject>
{
    protected override void Apply(IFreezingObject target, float damage, float time) => target.Fire(damage, time);
}
