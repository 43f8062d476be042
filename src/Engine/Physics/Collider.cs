using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// Base of all colliders. A collider joins the nearest <see cref="Rigidbody"/> on its object or a parent
/// (several colliders of one body form a compound shape); with no body anywhere it is static. The object's layer
/// decides what it collides with. Scale is taken from the transform's lossy scale when the collider registers
/// (re-enable it after rescaling); spheres and capsules use the largest relevant axis.
/// </summary>
public abstract class Collider : Component, IPrewarmed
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
    // The static holder of the last enable without a body, kept for the next one (see PhysicsWorld.Detach).
    internal PhysicsBody? keptHolder;

    // The shapes of the last enable, for the next one: a ragdoll's bones turn their colliders on at every fall. The
    // scaled inner shape is kept while the settings stay, and resized when only the scale changed; the placed one
    // while its inner shape is the same (Jitter forgets a shape's contacts and tree entry when it leaves a body, so
    // it comes back as new).
    private RigidBodyShape? keptShape;
    private Vector3 keptScale;
    private ColliderShape? keptPlaced;

    /// <summary>Triggers report overlaps and never push; ray casts skip them, overlap queries include them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Changed(false);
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
            Changed(false);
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

    /// <summary>Gives a shape this collider made the size <see cref="CreateShape"/> would give it now.</summary>
    internal abstract void Resize(RigidBodyShape made, Vector3 lossyScale);

    /// <summary>The shape made last, resized when the scale changed (a figure swallowed, inflated or grown in), or a
    /// new one after a setting changed. Only while the collider is out of its body: Jitter keeps an attached shape's
    /// bounds and the body's mass.</summary>
    internal RigidBodyShape ShapeFor(Vector3 lossyScale)
    {
        if (keptShape == null)
        {
            keptShape = CreateShape(lossyScale);
            keptScale = lossyScale;
        }
        else if (keptScale != lossyScale)
        {
            Resize(keptShape, lossyScale);
            keptScale = lossyScale;
        }
        return keptShape;
    }

    /// <summary>The placed shape for this enable: the one of the last enable, moved, while its inner shape is the same.</summary>
    internal ColliderShape Place(RigidBodyShape inner, in JVector offset, in JMatrix rotation)
    {
        var placed = keptPlaced;
        if (placed == null || placed.OriginalShape != inner)
        {
            placed = new ColliderShape(this, inner, offset, rotation);
            keptPlaced = placed;
            return placed;
        }
        if (placed.Translation != offset)
            placed.Translation = offset;
        if (placed.Transformation != rotation)
            placed.Transformation = rotation;
        return placed;
    }

    internal bool HasShape => keptShape != null;

    // Made with the object, so a pooled shot's first spawn takes its shapes as they are. An active object's placed
    // shape waits for the enable that comes right after: the pair order of Jitter's contacts follows the placed
    // shapes' ages.
    void IPrewarmed.Prewarm() => PrepareShapes(placed: !GameObject.ActiveInHierarchy);

    /// <summary>Makes the shapes the next step will attach, ahead of it (see <see cref="PhysicsWorld.PrepareShapes"/>);
    /// the placed one only when asked, since the pair order of Jitter's contacts follows the placed shapes' ages.</summary>
    internal void PrepareShapes(bool placed = true)
    {
        // Rescaled while attached: the step's flush takes it out of its body first and resizes it then.
        if (shape != null && keptShape != null)
            return;
        var inner = ShapeFor(Transform.LossyScale);
        if (placed && (keptPlaced == null || keptPlaced.OriginalShape != inner))
            keptPlaced = new ColliderShape(this, inner, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>A setting changed; <paramref name="shape"/> when it changes the inner shape (not a trigger flag or a centre).</summary>
    protected void Changed(bool shape = true)
    {
        if (shape)
        {
            keptShape = null;
            keptPlaced = null;
        }
        if (registered)
            Runtime.Physics.MarkStale(this);
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable()
    {
        Runtime.Physics.Unregister(this);
        // Set up and switched off at once (a ragdoll's bones): the shapes are made now rather than in the step of
        // its first enable.
        if (keptPlaced == null)
            PrepareShapes();
    }

    protected internal sealed override void OnDestroy() => Runtime.Physics.Destroy(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
