using System.Numerics;
using Jitter2.Collision.Shapes;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// Base of all colliders. A collider joins the nearest <see cref="Rigidbody"/> on its object or a parent
/// (several colliders of one body form a compound shape); with no body anywhere it is static. The object's layer
/// decides what it collides with. Scale is taken from the transform's lossy scale when the collider registers
/// (re-enable it after rescaling); spheres and capsules use the largest relevant axis.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    // Run-time state owned by PhysicsWorld.
    internal int id;
    internal int pairCount;
    internal bool registered;
    internal bool dirty;
    internal PhysicsBody? owner;
    internal ColliderShape? shape;

    // The scaled shape of the last enable, for the next one at the same scale: a ragdoll's bones turn their colliders
    // on at every fall. Only this inner shape is kept; the placed shape Jitter tracks contacts by is new each time.
    private RigidBodyShape? keptShape;
    private Vector3 keptScale;

    /// <summary>Triggers report overlaps and never push; ray casts skip them, overlap queries include them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>Centre of the shape in the collider's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            Changed();
        }
    }

    /// <summary>The body this collider belongs to: the nearest enabled Rigidbody on this object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (registered && !dirty)
                return owner?.Rigidbody;
            return PhysicsWorld.FindBody(this);
        }
    }

    /// <summary>The shape in the collider's own frame, scaled, centred on the origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale);

    /// <summary><see cref="CreateShape"/>, or the one made last when neither the settings nor the scale changed.</summary>
    internal RigidBodyShape ShapeFor(Vector3 lossyScale)
    {
        if (keptShape == null || keptScale != lossyScale)
        {
            keptShape = CreateShape(lossyScale);
            keptScale = lossyScale;
        }
        return keptShape;
    }

    protected void Changed()
    {
        keptShape = null;
        if (registered)
            Runtime.Physics.MarkStale(this);
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Runtime.Physics.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
