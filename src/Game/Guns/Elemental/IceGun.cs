using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The ice power: a frosty jet that freezes what it touches, and ice shards on a tap.</summary>
public sealed class IceGun : EffectStreamGun<IFreezingObject>
{
    protected override string ShotPoolTag => GameConstants.IceFireShot;

    protected override void Apply(IFreezingObject target, float damage, float time) => target.Fire(damage, time);
}
