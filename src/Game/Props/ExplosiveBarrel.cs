using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.Props;

/// <summary>
/// A barrel that goes off under fire, ice, poison or lightning, after swelling to twice its size and blast under
/// inflation, or when something knocks it hard. The blast grabs everything movable around it and throws it up and
/// away a tenth of a second later, hurting enemies; a thrown barrel that lands hard goes off in turn.
/// </summary>
public sealed class ExplosiveBarrel : Component, ILightningObject, IFiringObject, IInflatingObject, IPoisoningObjects, IFreezingObject
{
    public const float KnockImpulse = 2f;
    public const float BlastDelay = 0.1f;
    public const float InflateTime = 0.5f;

    public float damageToEnemies = 50f;
    public float enemyPushVelocity = 12f;
    public float boxPushVelocity = 10f;
    public float explosionRadius = 4f;

    [ContentIgnore] public bool isInflated;
    [ContentIgnore] public bool isExploded;

    private static readonly WaitForSeconds BlastWait = new(BlastDelay);
    private static readonly WaitForSeconds InflateWait = new(InflateTime);

    // Room for a crowd of ragdolls (a dozen colliders each), so a blast does not grow it in a fight.
    private readonly List<Collider> hits = new(1024);
    private readonly List<Thrown> thrown = new(16);

    public GameObject Center => GameObject;

    public float ExplosionRadius => explosionRadius;

    public void Fire(float fullEffectDamage, float effectTime) => TryExplode();

    public void Conduct(float fullEffectDamage, float effectTime) => TryExplode();

    public void Inflate(float inflationStep, float effectTime)
    {
        if (isInflated || isExploded)
            return;
        isInflated = true;
        explosionRadius *= 2f;
        Transform.TweenScalePooled(Transform.LocalScale * 2f, InflateTime);
        if (GameObject.ActiveInHierarchy)
            CallAfter(InflateWait.Seconds, ExplodeAfterSwelling, this);
        else
            TryExplode();
    }

    /// <summary><see cref="ITelekinesingObject.Launch"/> on the object when there is one.</summary>
    public static void TryLaunchObject(ITelekinesingObject? telekinesingObject, Vector3 velocity) =>
        telekinesingObject?.Launch(velocity);

    public void TryExplode()
    {
        if (isExploded)
            return;
        isExploded = true;
        SoundsManager.Instance?.game_bombSound();

        var centre = Transform.Position;
        hits.Clear();
        thrown.Clear();
        Runtime.Physics.OverlapSphere(centre, explosionRadius, hits);
        for (var i = 0; i < hits.Count; i++)
            Grab(hits[i], centre);

        if (GameObject.ActiveInHierarchy)
            CallAfter(BlastWait.Seconds, Blast, this);
        else
            ThrowAndBlow();
    }

    protected override void OnCollisionEnter(Collision collision) => Knock(collision.ImpulseMagnitude);

    /// <summary>A collision with this impulse began; only a hard one sets the barrel off.</summary>
    internal void Knock(float impulseMagnitude)
    {
        if (impulseMagnitude > KnockImpulse)
            TryExplode();
    }

    // Each thing once, however many of its colliders (an enemy's bones) the blast reaches; never the barrel itself.
    private void Grab(Collider collider, Vector3 centre)
    {
        if (collider == null || !collider.IsAlive || collider.Transform.IsChildOf(Transform))
            return;
        var health = collider.GetComponentInParent<EnemyHealth>();
        var loose = health == null ? collider.GetComponentInParent<SimpleTelekinesingObject>() : null;
        var target = health != null ? health.Telekinesing as ITelekinesingObject : collider.GetComponentInParent<ITelekinesingObject>();
        if (target == null && health == null)
            return;
        for (var i = 0; i < thrown.Count; i++)
        {
            if (ReferenceEquals(thrown[i].Target, target) && ReferenceEquals(thrown[i].Health, health))
                return;
        }
        target?.Collect(null, target.Center.Transform.Position);

        var away = collider.Transform.Position - centre;
        var push = (away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero) + Vector3.UnitY;
        if (health != null)
            thrown.Add(new Thrown(target, health, push * enemyPushVelocity));
        else if (loose != null)
            thrown.Add(new Thrown(loose, null, push * boxPushVelocity));
        else
            thrown.Add(new Thrown(target, null, Vector3.Zero, Launch: false));
    }

    // Pooled delayed calls, as routines that waited and then ran: a barrel allocates nothing when it goes off.
    private static readonly Action<ExplosiveBarrel> ExplodeAfterSwelling = static barrel => barrel.TryExplode();

    private static readonly Action<ExplosiveBarrel> Blast = static barrel => barrel.ThrowAndBlow();

    private void ThrowAndBlow()
    {
        for (var i = 0; i < thrown.Count; i++)
        {
            var t = thrown[i];
            if (t.Target is Component { IsAlive: false })
                continue;
            if (t.Launch)
                TryLaunchObject(t.Target, t.Velocity);
            t.Health?.TakeDamage(damageToEnemies);
        }
        thrown.Clear();
        var blast = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolExplosion, Transform.Position + Transform.Up);
        if (blast != null && blast.TryGetComponent(out Explosion explosion))
            explosion.PlayParticles();
        GameObject.SetActive(false);
    }

    private readonly record struct Thrown(ITelekinesingObject? Target, EnemyHealth? Health, Vector3 Velocity, bool Launch = true);
}
