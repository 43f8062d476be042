using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>
/// A power whose stream knocks telekinesis-capable objects along the muzzle direction; the tap projectile is the
/// subclass's. An object pushed once stays collected, and is skipped, until it lands and frees itself.
/// </summary>
public abstract class PushStreamGun : Gun
{
    public StreamedGunVisual? visual;
    public float launchVelocity;

    public override void Fire()
    {
        visual?.SetEffectEnabled(true);
        SetUpRay();
        TryCastRayToCacheHits();
        TryPushHits();
    }

    public override void ResetGun() => ResetStream(visual);

    protected void TryPushHits()
    {
        if (hitsCount == 0 || rayPlace == null)
            return;
        var velocity = rayPlace.Forward * (launchVelocity * GameConstants.DamageMultiplier());
        for (var i = 0; i < hitsCount; i++)
        {
            if (!EffectTargets.TryFind(hits[i], out ITelekinesingObject target) || target.IsCollected)
                continue;
            target.Collect(null, target.Center.Transform.Position);
            target.Launch(velocity);
        }
    }
}
