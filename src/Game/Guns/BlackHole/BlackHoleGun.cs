using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Game.Guns.BlackHole;

/// <summary>
/// The black-hole power: a held swirl pulls what it touches to a point beside the muzzle, shrinks it to nothing and
/// drops it a second later; a tap fires a dark orb that swallows what it passes.
/// </summary>
public sealed class BlackHoleGun : Gun
{
    private const float GrowTime = 0.2f;

    public StreamedGunVisual? visual;
    public float placingDistanceFromRayPlace = 5f;
    public float placingHeight = 5f;
    public float placingSide = 5f;

    /// <summary>Caught objects waiting for their drop, oldest first.</summary>
    [ContentIgnore] public readonly Queue<ITelekinesingObject> collectedObjects = new(16);

    private static readonly Action<BlackHoleGun> ReleaseOldest = static gun => gun.ReleaseFirst();

    public BlackHoleGun() => GunType = GunType.BlackHoleGun;

    public override void Fire()
    {
        visual?.SetEffectEnabled(true);
        SetUpRay();
        TryCastRayToCacheHits();
        TryCollectHits();
    }

    // Objects already caught finish their second on their own.
    public override void ResetGun() => ResetStream(visual);

    public override void Shot(Vector3 toPosition)
    {
        var muzzle = rayPlace ?? Transform;
        var instance = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolBlackHoleShot, ShotPlacement.InFrontOfMuzzle(muzzle));
        if (instance == null)
            return;
        if (Vector3.DistanceSquared(instance.Transform.Position, toPosition) > 1e-8f)
            instance.Transform.LookAt(toPosition);
        if (!instance.TryGetComponent(out BlackHoleShot shot))
        {
            Log.Error($"{GameConstants.PoolBlackHoleShot} has no BlackHoleShot on it");
            return;
        }
        shot.Launch(toPosition);
        // A fresh instance comes at the template's scale; every orb grows from nothing, as a returned one does.
        instance.Transform.LocalScale = Vector3.Zero;
        // The damage upgrade makes the hole bigger.
        instance.Transform.TweenScalePooled(Vector3.One * GameConstants.DamageMultiplier(), GrowTime);
    }

    /// <summary>Catches every free telekinesis object among this frame's hits and schedules its drop.</summary>
    public void TryCollectHits()
    {
        for (var i = 0; i < hitsCount; i++)
        {
            if (!EffectTargets.TryFind(hits[i], out ITelekinesingObject target) || target.IsCollected)
                continue;
            collectedObjects.Enqueue(target);
            var side = (Runtime.Random.Range(0, 2) - 0.5f) * 2f * placingSide;
            target.Collect(rayPlace, new Vector3(side, placingHeight, placingDistanceFromRayPlace));
            Swallowing.Shrink(target);
            if (UsefulMethods.Instance is { } useful)
                useful.DelayedCall(Swallowing.SwallowTime, ReleaseOldest, this);
            else
                ReleaseFirst();
        }
    }

    // Each delayed step drops the oldest: every catch waits the same second, so that is the one it was for.
    private void ReleaseFirst()
    {
        if (collectedObjects.TryDequeue(out var target))
            Swallowing.Drop(target);
    }
}
