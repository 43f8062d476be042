using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The fire power: a roaring stream that sets burning what it touches, and fireballs on a tap.</summary>
public sealed class FireGun : EffectStreamGun<IFiringObject>
{
    protected override string ShotPoolTag => GameConstants.PoolFireShot;

    protected override void Apply(IFiringObject target, float damage, float time) => target.Fire(damage, time);
}
