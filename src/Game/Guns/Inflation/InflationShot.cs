using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Game.Guns.Inflation;

/// <summary>
/// The inflation ring: flies straight at the aimed point and is used up by the first inflatable object it touches,
/// pumping it and holding a melee enemy still for <see cref="effectTime"/>; a ring that touches none returns after
/// five seconds.
/// </summary>
public sealed class InflationShot : Component
{
    public const float LifeTime = 5f;

    public float inflationStep = 0.01f;
    public float effectTime;
    public float speed;
    public Rigidbody? rigidbody;

    private static readonly Action<StrikingEnemy> Restart = static enemy =>
    {
        if (enemy.IsAlive)
            enemy.TryStartRunNAttack();
    };

    // Timed here, not by a delayed call: a call left from an earlier flight must not end the next one.
    private float age;
    private bool flying;

    public bool IsFlying => flying;

    public void Launch(Vector3 toPosition)
    {
        var direction = toPosition - Transform.Position;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Transform.Forward;
        SetVelocity(direction * speed);
        age = 0f;
        flying = true;
    }

    protected override void Update()
    {
        if (!flying)
            return;
        age += Time.DeltaTime;
        if (age >= LifeTime)
            ReturnToPool();
    }

    protected override void OnDisable() => flying = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!flying || !EffectTargets.TryFind(other, out IInflatingObject target))
            return;
        target.Inflate(inflationStep, effectTime);
        if (other.GetComponentInParent<StrikingEnemy>() is { } enemy)
        {
            enemy.Stop();
            UsefulMethods.Instance?.DelayedCall(effectTime, Restart, enemy);
        }
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        flying = false;
        SetVelocity(Vector3.Zero);
        if (ObjectPooler.Instance is { } pooler)
            pooler.ReturnObject(GameObject, GameObject.Name);
        else
            GameObject.SetActive(false);
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rigidbody != null)
            rigidbody.Velocity = velocity;
    }
}
