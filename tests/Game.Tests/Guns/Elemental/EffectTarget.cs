/*
 * Records each status effect that arrives as a name, damage and time, in order of arrival. The
 * three Fire methods share one signature, so they are implemented explicitly and the interface a
 * caller uses decides the name.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Tests.Guns.Elemental;

/// <summary>Takes all three status effects and records which one reached it, with what pair.</summary>
internal sealed class EffectTarget : Component, IFiringObject, IFreezingObject, IPoisoningObjects
{
    public List<(string Effect, float Damage, float Time)> Calls { get; } = [];

    void IFiringObject.Fire(float fullEffectDamage, float effectTime) => Calls.Add(("fire", fullEffectDamage, effectTime));

    void IFreezingObject.Fire(float fullEffectDamage, float effectTime) => Calls.Add(("ice", fullEffectDamage, effectTime));

    void IPoisoningObjects.Fire(float fullEffectDamage, float effectTime) => Calls.Add(("poison", fullEffectDamage, effectTime));
}
