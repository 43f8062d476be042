/*
 * Holding sweeps a sphere where the muzzle ray ends and inflates what it finds, frame by frame; a
 * tap instead launches one pooled ring that does its own inflating on contact.
 */
using System.Numerics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Game.Guns.Inflation;

/// <summary>The inflation power: a stream of rings that pumps up what it touches every frame; a tap fires a ring.</summary>
public sealed class InflationGun : Gun
{
    public StreamedGunVisual? visual;
    /// <summary>
    /// Added per Inflate call and not scaled by frame time here, unlike the ring, which carries its
    /// own step.
    /// </summary>
    public float inflationStep = 0.02f;
    public float effectTime;

    public InflationGun() => GunType = GunType.InflationGun;

    public override void Fire()
    {
        visual?.SetEffectEnabled(true);
        // Order matters: the cast reads the ray set here, and TryFireHits reads the hits and count
        // the cast leaves.
        SetUpRay();
        TryCastRayToCacheHits();
        TryFireHits();
    }

    public override void ResetGun() => ResetStream(visual);

    public override void Shot(Vector3 toPosition)
    {
        var muzzle = rayPlace ?? Transform;
        var instance = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolInflationShot, ShotPlacement.InFrontOfMuzzle(muzzle));
        if (instance == null)
            return;
        // Within 0.0001 units of the target there is no usable direction to look along, so the
        // ring keeps its spawned rotation.
        if (Vector3.DistanceSquared(instance.Transform.Position, toPosition) > 1e-8f)
            instance.Transform.LookAt(toPosition);
        if (instance.TryGetComponent(out InflationShot shot))
            shot.Launch(toPosition);
        else
            Log.Error($"{GameConstants.PoolInflationShot} has no InflationShot on it");
    }

    /// <summary>Pumps every inflatable object among this frame's hits.</summary>
    public void TryFireHits()
    {
        // Runs per collider, so a target found through three colliders is inflated three times
        // this frame.
        for (var i = 0; i < hitsCount; i++)
        {
            if (EffectTargets.TryFind(hits[i], out IInflatingObject target))
                target.Inflate(inflationStep, effectTime);
        }
    }
}
