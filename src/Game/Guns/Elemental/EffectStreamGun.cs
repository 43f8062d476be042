using System.Numerics;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>
/// A power that puts a status effect on whatever its stream touches, and throws a pooled effect projectile on a tap.
/// The stream's pair (<see cref="fullEffectDamage"/>, <see cref="effectTime"/>) is independent of the projectile's.
/// </summary>
public abstract class EffectStreamGun<TTarget> : Gun where TTarget : class
{
    private const float GrowTime = 0.2f;

    public StreamedGunVisual? visual;
    public float effectTime;
    public float fullEffectDamage;

    /// <summary>The pool the tap projectile comes from.</summary>
    protected abstract string ShotPoolTag { get; }

    /// <summary>Puts this power's effect on one target.</summary>
    protected abstract void Apply(TTarget target, float damage, float time);

    public override void Fire()
    {
        visual?.SetEffectEnabled(true);
        SetUpRay();
        TryCastRayToCacheHits();
        TryFireHits();
    }

    public override void ResetGun() => ResetStream(visual);

    public override void Shot(Vector3 toPosition)
    {
        if (rayPlace == null)
        {
            Log.Error($"{GameObject.Name} has no ray place to shoot from");
            return;
        }
        var pooler = ObjectPooler.Instance;
        var shot = pooler?.SpawnObject(ShotPoolTag, ShotPlacement.InFrontOfMuzzle(rayPlace));
        if (shot == null)
            return;
        // A fresh instance comes at the template's scale; start every shot from nothing, as a returned one does.
        shot.Transform.LocalScale = Vector3.Zero;
        shot.Transform.TweenScalePooled(Vector3.One, GrowTime);
        if (shot.TryGetComponent(out EffectShot projectile))
            projectile.Launch(toPosition);
        else
            Log.Error($"{ShotPoolTag} has no effect projectile on it");
    }

    /// <summary>Applies the stream's pair to every touched collider that carries the effect; repeats every frame.</summary>
    protected void TryFireHits()
    {
        for (var i = 0; i < hitsCount; i++)
        {
            if (EffectTargets.TryFind(hits[i], out TTarget target))
                Apply(target, fullEffectDamage, effectTime);
        }
    }
}
