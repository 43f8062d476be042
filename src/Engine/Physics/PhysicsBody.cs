using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// One Jitter body with the colliders that make up its shape: either a <see cref="Physics.Rigidbody"/>'s body,
/// or the static holder of a collider that has no body.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld world;

    public PhysicsBody(PhysicsWorld world, RigidBody body, Transform transform, Rigidbody? rigidbody)
    {
        this.world = world;
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        body.Tag = this;
        // Sized here, where the body is made, rather than grown when the step attaches its colliders and joints.
        var room = rigidbody != null ? 4 : 0;
        Colliders = new List<Collider>(rigidbody != null ? 4 : 1);
        Joints = new List<Joint>(room);
        KeptJoints = new List<Joint>(room);
    }

    public RigidBody Body { get; }

    public Transform Transform { get; }

    /// <summary>Null for a static holder.</summary>
    public Rigidbody? Rigidbody { get; }

    public List<Collider> Colliders { get; }

    /// <summary>Built joints that hold this body, on either side.</summary>
    public List<Joint> Joints { get; }

    /// <summary>Built joints on either side switched off while a body or the joint is disabled, for the next enable.</summary>
    public List<Joint> KeptJoints { get; }

    /// <summary>The transform version this body last matched (after a sync or a write-back).</summary>
    public int SyncedVersion;

    /// <summary>Velocity at the start of the current step (collision handlers get it as the pre-impact velocity).</summary>
    public Vector3 StepStartVelocity;

    /// <summary>Kinematic target of the current step.</summary>
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
    public bool HasTarget;

    /// <summary>
    /// Left out of Jitter's step (see <see cref="Park"/>): the Jitter body sleeps at a stale pose with no velocity,
    /// and <see cref="TargetPosition"/>, <see cref="TargetRotation"/> and the parked velocities stand for it.
    /// </summary>
    public bool Parked;
    public Vector3 ParkedVelocity;
    public Vector3 ParkedAngularVelocity;

    /// <summary>Hierarchy depth of a dynamic body's transform, for parent-first write-back.</summary>
    public int Depth;

    /// <summary>Place of a static holder in the world's list of statics.</summary>
    public int StaticIndex;

    /// <summary>Not stepped yet: the first sync places the body instead of sweeping it (pool placement after enabling).</summary>
    public bool Fresh = true;

    /// <summary>A non-finite pose was reported once for this body.</summary>
    public bool ReportedBadPose;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>The broad phase looks at this body's shapes again: pairs its new group keeps apart leave its pair
    /// set, and pairs the old group kept out come in. Woken, so a body at rest inside another meets it now.</summary>
    public void GroupChanged()
    {
        WakeUp();
        for (var i = 0; i < Colliders.Count; i++)
        {
            if (Colliders[i].shape is { } shape)
                world.RefreshPairs(shape);
        }
    }

    /// <summary>Forgets the last run's state when a kept body is used again.</summary>
    public void Reset()
    {
        Fresh = true;
        HasTarget = false;
        Parked = false;
        ParkedVelocity = Vector3.Zero;
        ParkedAngularVelocity = Vector3.Zero;
        StepStartVelocity = Vector3.Zero;
        ReportedBadPose = false;
        Body.Force = JVector.Zero;
        Body.Torque = JVector.Zero;
    }

    public void WakeUp()
    {
        if (Parked)
            Unpark();
        if (!Body.IsActive)
            Body.SetActivationState(true);
    }

    /// <summary>Velocity as the simulation sees it (a parked body's follow velocity).</summary>
    public Vector3 Velocity => Parked ? ParkedVelocity : Body.Velocity.ToNumerics();

    public Vector3 AngularVelocity => Parked ? ParkedAngularVelocity : Body.AngularVelocity.ToNumerics();

    /// <summary>
    /// Takes a kinematic body that touches nothing out of Jitter's step. Jitter keeps a kinematic body with a
    /// velocity awake and integrates it every substep, which for the bones of every animated figure cost more than
    /// their few real contacts; parked, its follow velocity is only kept for the moment it turns dynamic.
    /// </summary>
    public void Park(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        TargetPosition = position;
        TargetRotation = rotation;
        ParkedVelocity = velocity;
        ParkedAngularVelocity = angularVelocity;
        HasTarget = false;
        Parked = true;
        // Jitter sleeps a kinematic body only without a velocity, and a pose write would wake it again.
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    // Back into the step where the transform last was, moving as it last moved.
    private void Unpark()
    {
        Parked = false;
        Body.Position = TargetPosition.ToJ();
        Body.Orientation = TargetRotation.ToJ();
        Body.Velocity = ParkedVelocity.ToJ();
        Body.AngularVelocity = ParkedAngularVelocity.ToJ();
    }

    /// <summary>Copies the component's settings onto the Jitter body; the mass is rebuilt before the next step.</summary>
    public void ApplySettings(bool massChanged)
    {
        var rb = Rigidbody;
        if (rb == null)
            return;
        var dt = world.StepLength;
        Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = rb.UseGravity;
        Body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        if (massChanged)
            world.MarkMassStale(this);
        WakeUp();
    }

    public void UpdateMass()
    {
        var rb = Rigidbody;
        if (rb == null)
            return;
        var m = rb.EffectiveMass;
        if (Body.Shapes.Count == 0)
        {
            // A body without colliders still needs a finite inertia to integrate.
            var i = 0.1f * m;
            Body.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), m, false);
        }
        else
        {
            Body.SetMassInertia(m);
        }
    }

    public void ReadPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }
}
