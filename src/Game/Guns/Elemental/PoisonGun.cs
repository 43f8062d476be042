using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The poison power: a green spray that poisons what it touches, and poison drops on a tap.</summary>
public sealed class PoisonGun : EffectStreamGun<IPoisoningObjects>
{
    protected override string ShotPoolTag => GameConstants.PoisonFireShot;

    protected override void Apply(IPoisoningObjects target, float damage, float time) => target.Fire(damage, time);
}
