using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Game.Guns.Lightning;

/// <summary>
/// The lightning power: a hold chains every object its stream touches into one bolt and shocks the whole chain
/// every frame until the release; a tap strikes the aimed point.
/// </summary>
public sealed class LightningGun : Gun
{
    public LightningGunVisual? visual;
    public float effectTime;
    public float fullEffectDamage;

    /// <summary>Everything touched during this hold, in the order it was reached.</summary>
    [ContentIgnore] public readonly List<ILightningObject> conductionPath = new(32);

    public LightningGun() => GunType = GunType.LightningGun;

    public override void Fire()
    {
        visual?.SetEffectEnabled(true);
        SetUpRay();
        TryCastRayToCacheHits();
        TryConductHits();
        ConductObjectsPath();
    }

    public override void ResetGun()
    {
        ResetStream(null);
        visual?.SetEffectEnabled(false);
        visual?.ClearPath();
        conductionPath.Clear();
    }

    public override void Shot(Vector3 toPosition) =>
        ObjectPooler.Instance?.SpawnObject(GameConstants.PoolLightningShot, toPosition);

    /// <summary>Chains the objects among this frame's hits that are not in the chain yet.</summary>
    public void TryConductHits()
    {
        for (var i = 0; i < hitsCount; i++)
        {
            if (!EffectTargets.TryFind(hits[i], out ILightningObject target) || conductionPath.Contains(target))
                continue;
            conductionPath.Add(target);
            visual?.UpdatePath(target.Center);
        }
    }

    /// <summary>Shocks the whole chain, touched this frame or not.</summary>
    public void ConductObjectsPath()
    {
        for (var i = 0; i < conductionPath.Count; i++)
            conductionPath[i].Conduct(fullEffectDamage, effectTime);
    }
}
