using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The poison power's tap projectile: poisons what it passes through.</summary>
public sealed class PoisonShot : EffectShot<IPoisoningObjects>
{
    protected override void Apply(IPoisoningObjects target, float damage, float time) => target.Fire(damage, time);
}
