using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// Decides which shape pairs Jitter may resolve: the layer matrix, joint-connected bodies, bodies of one collision
/// group, and no triggers (trigger overlaps are found by the world's own pass).
/// It runs on worker threads in a multithreaded step, so it only reads.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    // Bit b of ignore[a] set: layers a and b do not collide.
    private readonly uint[] ignore = new uint[32];
    private readonly Dictionary<(ulong, ulong), int> jointedPairs = [];

    public bool GetIgnore(int a, int b) => (ignore[a] & (1u << b)) != 0;

    public void SetIgnore(int a, int b, bool value)
    {
        if (value)
        {
            ignore[a] |= 1u << b;
            ignore[b] |= 1u << a;
        }
        else
        {
            ignore[a] &= ~(1u << b);
            ignore[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(Collider a, Collider b) => (ignore[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0;

    public void AddJointedPair(ulong a, ulong b)
    {
        var key = Order(a, b);
        jointedPairs[key] = jointedPairs.GetValueOrDefault(key) + 1;
    }

    public void RemoveJointedPair(ulong a, ulong b)
    {
        var key = Order(a, b);
        var n = jointedPairs.GetValueOrDefault(key) - 1;
        if (n > 0)
            jointedPairs[key] = n;
        else
            jointedPairs.Remove(key);
    }

    /// <summary>
    /// Whether the pair enters the broad phase's pair set at all: not two shapes of one body (Jitter's own rule), not
    /// a trigger, nor two bodies of one collision group. Asked when a shape's box is (re)inserted; a body that changes its group
    /// has its shapes inserted again (<see cref="PhysicsBody.GroupChanged"/>).
    /// </summary>
    public static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Jitter asks this again for every pair of the set every step: our own (sealed) shapes are told apart
        // without the default filter's casts to its open shape types.
        if (proxyA is ColliderShape ca && proxyB is ColliderShape cb)
        {
            // Triggers never touch anything; their overlaps are found by the world's own pass. Left in, every body
            // inside a trigger had its full contact test (deep, so the expensive one) run and thrown away every step.
            if (ca.Collider.IsTrigger || cb.Collider.IsTrigger)
                return false;
            return KeepsPair(ca.RigidBody, cb.RigidBody);
        }
        if (!World.DefaultDynamicTreeFilter(proxyA, proxyB))
            return false;
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            return true;
        return KeepsPair(a.RigidBody, b.RigidBody);
    }

    private static bool KeepsPair(RigidBody? a, RigidBody? b)
    {
        if (a != null && a == b)
            return false;
        if (a?.Tag is not PhysicsBody pa || b?.Tag is not PhysicsBody pb)
            return true;
        var ga = pa.Rigidbody?.CollisionGroup ?? 0;
        return ga == 0 || ga != (pb.Rigidbody?.CollisionGroup ?? 0);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            return true;
        var ca = a.Collider;
        var cb = b.Collider;
        // Triggers never get a contact; turned away here, their pairs skip the narrow phase's collision test.
        if (ca.IsTrigger || cb.IsTrigger || !LayersCollide(ca, cb))
            return false;
        var oa = ca.owner;
        var ob = cb.owner;
        if (oa == null || ob == null)
            return true;
        var ra = oa.Rigidbody;
        var rb = ob.Rigidbody;
        if (ra != null && rb != null && ra.CollisionGroup != 0 && ra.CollisionGroup == rb.CollisionGroup)
            return false;
        // Two bodies that nothing moves but code (kinematic or static) have no contact to solve; skipping them keeps
        // a walking figure's capsule from making and breaking contacts with the ground every step.
        if (!oa.IsDynamic && !ob.IsDynamic)
            return false;
        // Runs for every close pair every step: the pair table is only asked about two jointed bodies.
        if (oa.Joints.Count == 0 || ob.Joints.Count == 0 || jointedPairs.Count == 0)
            return true;
        return !jointedPairs.ContainsKey(Order(oa.Body.RigidBodyId, ob.Body.RigidBodyId));
    }

    private static (ulong, ulong) Order(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
