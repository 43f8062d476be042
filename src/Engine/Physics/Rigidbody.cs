using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. A dynamic body writes its world pose to the transform after
/// each step, and a code write to that transform teleports it (its velocity is kept). A kinematic body follows
/// its transform, also when a parent moves it, and pushes dynamic bodies on the way. Every setting may be set
/// before the body exists; it is applied when the body registers. A deactivated body comes back at rest.
/// </summary>
public sealed class Rigidbody : Component, IPrewarmed
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? body;
    // The Jitter body kept while the component is disabled (see PhysicsWorld.Unregister).
    internal PhysicsBody? retired;
    private int collisionGroup;

    /// <summary>
    /// Bodies that share a group other than 0 never touch each other: a ragdoll's bones overlap where they meet, and
    /// solving those overlaps cost more than all the rest of a crowded step. A change applies at once to bodies
    /// that overlap; two already touching keep their contact until they part.
    /// </summary>
    [ContentIgnore]
    public int CollisionGroup
    {
        get => collisionGroup;
        set
        {
            if (collisionGroup == value)
                return;
            collisionGroup = value;
            body?.GroupChanged();
        }
    }

    /// <summary>Kilograms; values at or below zero are treated as a tiny mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (mass == value)
                return;
            mass = value;
            body?.ApplySettings(true);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            body?.ApplySettings(false);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value)
                return;
            useGravity = value;
            body?.ApplySettings(false);
        }
    }

    /// <summary>Linear damping per second: each step removes Drag × step of the velocity.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (drag == value)
                return;
            drag = value;
            body?.ApplySettings(false);
        }
    }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (angularDrag == value)
                return;
            angularDrag = value;
            body?.ApplySettings(false);
        }
    }

    /// <summary>Linear velocity in world space (m/s).</summary>
    [ContentIgnore]
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity : velocity;
        set
        {
            velocity = value;
            if (body != null)
            {
                body.WakeUp();
                body.Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>Angular velocity in world space (radians per second).</summary>
    [ContentIgnore]
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null)
            {
                body.WakeUp();
                body.Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>Length of <see cref="Velocity"/>.</summary>
    public float Speed => Velocity.Length();

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => body != null && !body.Parked && !body.Body.IsActive;

    /// <summary>
    /// Changes the velocity at once by the effect the force would have over one fixed step
    /// (Force, Acceleration) or by the impulse (Impulse, VelocityChange). Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
            return;
        var m = EffectiveMass;
        var dt = GameObject.Runtime.Time.FixedDeltaTime;
        var dv = mode switch
        {
            ForceMode.Force => force * (dt / m),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / m,
            _ => force,
        };
        Velocity += dv;
    }

    /// <summary>Wakes a sleeping body so it simulates this step.</summary>
    public void WakeUp() => body?.WakeUp();

    internal float EffectiveMass => mass > 1e-4f ? mass : 1e-4f;

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    // Only for an object made inactive: an active one registers right after, in the order the step depends on.
    void IPrewarmed.Prewarm()
    {
        if (!GameObject.ActiveInHierarchy)
            Runtime.Physics.MakeAhead(this);
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);

    // A pooled shot never spawned still has the Jitter body made with it, in a world that outlives the scene.
    internal override void DestroyedUnawoken() => Runtime.Physics.Destroy(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Runtime.Physics.Destroy(this);

    // A body that leaves the world (deactivated, pooled) comes back at rest unless code sets a velocity meanwhile.
    internal void ForgetVelocities()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }
}
