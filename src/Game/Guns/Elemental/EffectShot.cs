using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>
/// A pooled effect projectile: it waits a moment in front of the hands, then flies straight at the aimed point,
/// puts its effect on everything it passes through, and goes back to its pool <see cref="disableTime"/> seconds
/// after the launch. Hits do not use it up.
/// </summary>
public abstract class EffectShot : Component
{
    /// <summary>How long the projectile grows in front of the hands before it flies.</summary>
    public const float FlightDelay = 0.2f;

    public float speed;
    public float disableTime;
    public Rigidbody? rigidbody;
    public float effectTime;
    public float fullEffectDamage;

    // Timed here rather than by delayed calls: a call left over from an earlier launch must not return the shot
    // on its next life, and a shot fired every tap should not cost a routine.
    private float age;
    private bool launched;
    private bool flying;
    private Vector3 aimPoint;

    public float DisableTime => disableTime;

    /// <summary>True between the launch and the return to the pool.</summary>
    public bool IsLaunched => launched;

    /// <summary>True once the flight has started.</summary>
    public bool IsFlying => flying;

    /// <summary>Puts the projectile's effect, with its own pair, on what the collider stands for, if it takes it.</summary>
    protected abstract void ApplyTo(Collider other);

    /// <summary>Turns the projectile towards a world point and starts its life; the flight begins a moment later.</summary>
    public void Launch(Vector3 target)
    {
        aimPoint = target;
        Transform.LookAt(target);
        SetVelocity(Vector3.Zero);
        OnLaunched();
        age = 0f;
        flying = false;
        launched = true;
    }

    /// <summary>Shrinks, stops and goes back to the pool named after the object.</summary>
    public void ReturnToPool()
    {
        launched = false;
        flying = false;
        Transform.LocalScale = Vector3.Zero;
        SetVelocity(Vector3.Zero);
        OnReturned();
        var pooler = ObjectPooler.Instance;
        if (pooler != null)
            pooler.ReturnObject(GameObject, GameObject.Name);
        else
            GameObject.SetActive(false);
    }

    /// <summary>Extra steps of a launch (a trail to restart).</summary>
    protected virtual void OnLaunched() { }

    /// <summary>Extra steps of the return (a trail to put out).</summary>
    protected virtual void OnReturned() { }

    protected sealed override void Update()
    {
        if (!launched)
            return;
        age += Time.DeltaTime;
        if (!flying && age >= FlightDelay)
        {
            flying = true;
            var toAim = aimPoint - Transform.Position;
            SetVelocity(toAim.LengthSquared() > 1e-12f ? Vector3.Normalize(toAim) * speed : Vector3.Zero);
        }
        if (age >= disableTime)
            ReturnToPool();
    }

    protected sealed override void OnTriggerEnter(Collider other) => ApplyTo(other);

    // Put away by anything else (a pool's own return, a scene unloading): its life ends here, not on a later enable.
    protected sealed override void OnDisable()
    {
        launched = false;
        flying = false;
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rigidbody != null)
            rigidbody.Velocity = velocity;
    }
}
