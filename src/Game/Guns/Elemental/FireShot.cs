using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The fire power's tap projectile: a fireball with a trail that sets burning what it passes through.</summary>
public sealed class FireShot : EffectShot
{
    public TrailRenderer? trailRenderer;

    protected override void ApplyTo(Collider other)
    {
        if (EffectTargets.TryFind(other, out IFiringObject target))
            target.Fire(fullEffectDamage, effectTime);
    }

    protected override void OnLaunched()
    {
        if (trailRenderer == null)
            return;
        trailRenderer.Enabled = true;
        trailRenderer.Clear();
    }

    protected override void OnReturned()
    {
        if (trailRenderer == null)
            return;
        trailRenderer.Clear();
        trailRenderer.Enabled = false;
    }
}
