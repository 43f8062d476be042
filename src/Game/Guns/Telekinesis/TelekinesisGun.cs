using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns;

/// <summary>
/// The telekinesis power: a hold gathers what lies around the end of the muzzle ray and keeps it floating in front
/// of the muzzle; the release throws it all straight ahead; a tap fires a projectile that knocks things away.
/// </summary>
public class TelekinesisGun : Gun
{
    public StreamedGunVisual? visual;
    public float launchVelocity;
    public float collectDistance = 5f;

    /// <summary>What the stream holds, in the order it was caught.</summary>
    [ContentIgnore] protected readonly List<ITelekinesingObject> collectedObjects = new(16);

    public TelekinesisGun() => GunType = GunType.TelekinesisGun;

    /// <summary>The objects held now, oldest first.</summary>
    public IReadOnlyList<ITelekinesingObject> CollectedObjects => collectedObjects;

    public override void Fire()
    {
        visual?.SetEffectEnabled(true);
        SetUpRay();
        TryCastRayToCacheHits();
        TryCollectHits();
    }

    public override void ResetGun()
    {
        var forward = rayPlace != null ? rayPlace.Forward : Transform.Forward;
        var velocity = forward * launchVelocity;
        for (var i = 0; i < collectedObjects.Count; i++)
            collectedObjects[i].Launch(velocity);
        collectedObjects.Clear();
        ResetStream(visual);
    }

    public override void Shot(Vector3 toPosition)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler == null)
            return;
        var instance = pooler.SpawnObject(GameConstants.PoolTelekinesisShot);
        if (instance == null)
            return;
        var shot = instance.GetComponent<TelekinesisShot>();
        if (shot == null)
        {
            Log.Error($"The pooled '{instance.Name}' has no TelekinesisShot; it goes straight back");
            pooler.ReturnObject(instance, instance.Name);
            return;
        }
        var muzzle = rayPlace ?? Transform;
        var start = muzzle.Position + muzzle.Up * 0.5f + muzzle.Forward * 0.5f;
        instance.Transform.Position = start;
        if (Vector3.DistanceSquared(start, toPosition) > 1e-8f)
            instance.Transform.LookAt(toPosition);
        shot.Launch(toPosition);
    }

    /// <summary>Catches every not yet held telekinesis object among this frame's hits and floats it before the muzzle.</summary>
    public void TryCollectHits()
    {
        for (var i = 0; i < hitsCount; i++)
        {
            if (!EffectTargets.TryFind(hits[i], out ITelekinesingObject target) || target.IsCollected)
                continue;
            // Some targets refuse or take several frames to come loose (a shield, a laser being torn off); they
            // are asked again every frame but listed once, so the release throws each once.
            if (!collectedObjects.Contains(target))
                collectedObjects.Add(target);
            var scatter = Runtime.Random.OnUnitSphere;
            target.Collect(rayPlace, new Vector3(0f, 0f, collectDistance) + scatter);
        }
    }
}
