using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// Base of joints between this object's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/> (or the world when
/// null). Anchors are in each body's local space. Writing a setting with the value it already has does nothing;
/// a new value rebuilds the joint before the next step.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private Vector3 axis = Vector3.UnitX;
    private bool autoConfigureConnectedAnchor = true;
    private bool enableCollision;

    internal bool registered;
    internal bool stale = true;
    internal PhysicsBody? builtBody;
    internal PhysicsBody? builtConnected;
    internal bool built;
    /// <summary>Built but switched off while a body or the joint itself is disabled (see PhysicsWorld.Suspend).</summary>
    internal bool suspended;
    internal (ulong, ulong)? filteredPair;
    internal int builds;
    internal int created;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value)
                return;
            connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint point in this body's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            if (anchor == value)
                return;
            anchor = value;
            Changed();
        }
    }

    /// <summary>The joint point in the connected body's local space (world space without a connected body).
    /// Computed from <see cref="Anchor"/> when the joint is built while <see cref="AutoConfigureConnectedAnchor"/> is on.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            if (connectedAnchor == value)
                return;
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            Changed();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            if (autoConfigureConnectedAnchor == value)
                return;
            autoConfigureConnectedAnchor = value;
            Changed();
        }
    }

    /// <summary>The main (twist or hinge) axis in this body's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (axis == value)
                return;
            axis = value;
            Changed();
        }
    }

    /// <summary>Whether the two jointed bodies collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            if (enableCollision == value)
                return;
            enableCollision = value;
            Changed();
        }
    }

    protected void Changed()
    {
        stale = true;
        if (registered)
            Runtime.Physics.MarkJointsStale();
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Runtime.Physics.Unregister(this, true);

    /// <summary>Builds the Jitter constraints; body1 is the connected body (or the world's null body), body2 this one.
    /// Built on the same bodies before, the joint sets up the constraints it has again instead of making new ones.</summary>
    internal void Build(World world, PhysicsBody own, PhysicsBody? connected)
    {
        var t = own.Transform;
        var anchorWorld = t.TransformPoint(anchor);
        if (connected != null)
        {
            if (autoConfigureConnectedAnchor)
                connectedAnchor = connected.Transform.InverseTransformPoint(anchorWorld);
        }
        else if (autoConfigureConnectedAnchor)
        {
            connectedAnchor = anchorWorld;
        }
        var connectedWorld = connected != null ? connected.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        var axisWorld = SafeNormalize(t.TransformDirection(axis), Vector3.UnitX);
        var body1 = connected?.Body ?? world.NullBody;
        if (!built || builtBody != own || builtConnected != connected || !ResetConstraints(body1, own.Body, anchorWorld, connectedWorld, axisWorld))
        {
            if (built)
                RemoveConstraints();
            CreateConstraints(world, body1, own.Body, anchorWorld, connectedWorld, axisWorld);
            created++;
        }
        Unlist();
        builtBody = own;
        builtConnected = connected;
        own.Joints.Add(this);
        connected?.Joints.Add(this);
        built = true;
        suspended = false;
        builds++;
        stale = false;
    }

    private void Unlist()
    {
        builtBody?.Joints.Remove(this);
        builtConnected?.Joints.Remove(this);
        builtBody?.KeptJoints.Remove(this);
        builtConnected?.KeptJoints.Remove(this);
    }

    internal void Tear()
    {
        if (built)
            RemoveConstraints();
        Unlist();
        built = false;
        suspended = false;
        builtBody = null;
        builtConnected = null;
    }

    private protected abstract void CreateConstraints(World world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedAnchorWorld, Vector3 axisWorld);

    private protected abstract void RemoveConstraints();

    /// <summary>Switches the built constraints off or back on, keeping them in the world.</summary>
    internal void SetSuspended(bool value)
    {
        if (!built || suspended == value)
            return;
        suspended = value;
        SetConstraintsEnabled(!value);
        var from = value ? builtBody!.Joints : builtBody!.KeptJoints;
        var to = value ? builtBody.KeptJoints : builtBody.Joints;
        from.Remove(this);
        to.Add(this);
        if (builtConnected != null)
        {
            from = value ? builtConnected.Joints : builtConnected.KeptJoints;
            to = value ? builtConnected.KeptJoints : builtConnected.Joints;
            from.Remove(this);
            to.Add(this);
        }
    }

    private protected abstract void SetConstraintsEnabled(bool enabled);

    /// <summary>Sets the constraints this joint has up again from the given pose, switched on and without the
    /// impulses of their last use, as new ones would be; false when it has none to reuse.</summary>
    private protected abstract bool ResetConstraints(RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedAnchorWorld, Vector3 axisWorld);

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        return l > 1e-8f ? v / l : fallback;
    }
}
