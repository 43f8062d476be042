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

    protected void Changed()
    {
        if (registered)
            Runtime.Physics.MarkStale(this);
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Runtime.Physics.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
