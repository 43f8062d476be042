using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>
/// A pooled push projectile: flies straight at the aimed point and bursts once per launch, throwing every
/// telekinesis-capable object in <see cref="explosionRadius"/> outwards and upwards. What makes it burst, and what
/// the burst leaves behind, is the subclass's. One that meets nothing goes back to its pool unburst
/// <see cref="lifeTime"/> seconds after its launch, so shots into the sky do not pile up in flight.
/// </summary>
public abstract class PushShot : Component
{
    public float speed;
    public Rigidbody? rigidbody;
    public float pushVelocity;
    public float explosionRadius;

    /// <summary>Seconds from the launch to the return of a projectile that has not burst.</summary>
    public float lifeTime = 5f;

    [ContentIgnore] public bool isExploded;

    // Timed here rather than by a delayed return: one left over from an earlier life would cut a later flight short.
    private float age;
    private bool launched;

    // Room for a crowd of ragdolls (a dozen colliders each), so a burst does not grow it in a fight.
    private readonly List<Collider> nearby = new(512);

    /// <summary>The point the push directions start from.</summary>
    protected abstract Vector3 PushOrigin { get; }

    /// <summary>The burst's own effect and the way back to the pool.</summary>
    protected abstract void OnExploded();

    /// <summary>Faces the aimed point and flies at it; the projectile may burst again.</summary>
    public void Launch(Vector3 target)
    {
        isExploded = false;
        launched = true;
        age = 0f;
        Transform.LookAt(target);
        if (rigidbody == null)
            return;
        rigidbody.Velocity = Vector3.Zero;
        var toTarget = target - Transform.Position;
        rigidbody.Velocity = toTarget.LengthSquared() > 1e-12f ? Vector3.Normalize(toTarget) * speed : Vector3.Zero;
    }

    /// <summary>Bursts, at most once per launch.</summary>
    public void TryExplode()
    {
        if (isExploded)
            return;
        isExploded = true;
        PushAround();
        OnExploded();
    }

    /// <summary>True from the launch until the projectile bursts, times out or is put away.</summary>
    public bool IsInFlight => launched && !isExploded;

    protected override void Update()
    {
        if (!IsInFlight)
            return;
        age += Time.DeltaTime;
        if (age < lifeTime)
            return;
        launched = false;
        if (rigidbody != null)
            rigidbody.Velocity = Vector3.Zero;
        ReturnToPool(0f);
    }

    // Put away by anything else (a scene unloading): its flight ends here, not on a later enable.
    protected override void OnDisable() => launched = false;

    private void PushAround()
    {
        nearby.Clear();
        var count = Runtime.Physics.OverlapSphere(Transform.Position, explosionRadius, nearby);
        if (count == 0)
            return;
        var origin = PushOrigin;
        var strength = pushVelocity * GameConstants.DamageMultiplier();
        for (var i = 0; i < count; i++)
        {
            var collider = nearby[i];
            if (!EffectTargets.TryFind(collider, out ITelekinesingObject target))
                continue;
            var outwards = collider.Transform.Position - origin;
            var direction = outwards.LengthSquared() > 1e-12f ? Vector3.Normalize(outwards) : Vector3.Zero;
            target.Collect(null, target.Center.Transform.Position);
            target.Launch((direction + Vector3.UnitY) * strength);
        }
        nearby.Clear();
    }

    protected void ReturnToPool(float delay)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler == null)
        {
            GameObject.SetActive(false);
            return;
        }
        if (delay > 0f)
            pooler.DelayedReturnObject(GameObject, GameObject.Name, delay);
        else
            pooler.ReturnObject(GameObject, GameObject.Name);
    }
}
