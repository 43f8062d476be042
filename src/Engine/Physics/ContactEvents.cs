/*
 * Remembers which collider pairs touched in earlier steps and turns the differences into handler
 * calls. Each step needs BeginStep first, then the Touch calls, then Dispatch: a pair whose stamp
 * is not the current one has come apart. Dispatch first gathers events from both tables into
 * arrays, sorts them, and only then runs handlers, so a handler may purge pairs without upsetting
 * a walk over a table. Each collider's pairCount is the number of its pairs in both tables
 * together, and whatever adds or removes a pair must keep it right.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// Trigger and collision pairs between steps, and their callbacks. Pairs are touched while a step's contacts and
/// overlaps are gathered; <see cref="Dispatch"/> then raises, in this order and each group sorted by the pair's
/// registration ids: trigger enter (first overlapping step) or stay (every later step), trigger exit, collision
/// enter, collision exit. A collision enters on the first step in which Jitter solved its contact (so the impulse is
/// known) and carries the velocities from the step in which the contact was found. A pair whose collider is disabled
/// or deactivated is dropped without an exit, so the next overlap enters again.
/// </summary>
internal sealed class ContactEvents
{
    private enum Kind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    /// <summary>
    /// A is the collider with the lower registration id, and Info is seen from A to B.
    /// </summary>
    private struct Pair
    {
        public Collider A;
        public Collider B;
        /// <summary>
        /// Number of the last step that touched the pair.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// True until the enter event is queued; for a collision that can take several steps, as it
        /// waits for a solved contact.
        /// </summary>
        public bool Fresh;
        public ContactInfo Info;
    }

    private struct Event
    {
        public Kind Kind;
        public Collider A;
        public Collider B;
        public ContactInfo Info;
    }

    private readonly GameRuntime runtime;
    private readonly Dictionary<ulong, Pair> triggers = new(256);
    private readonly Dictionary<ulong, Pair> collisions = new(2048);
    // Parallel arrays so Array.Sort orders by a primitive key (a comparer object would allocate a delegate per sort).
    private long[] sortKeys = new long[256];
    /// <summary>
    /// Entry i belongs to sortKeys[i]; both arrays grow together, so one length check covers both.
    /// </summary>
    private Event[] events = new Event[256];
    private int eventCount;
    /// <summary>
    /// Keys to remove once a table has been walked; shared by Collect and PurgeFrom, which each
    /// clear it before use.
    /// </summary>
    private readonly List<ulong> scratchKeys = new(64);
    private readonly Collision collision = new();
    private int stamp;

    public ContactEvents(GameRuntime runtime) => this.runtime = runtime;

    public int TriggerPairCount => triggers.Count;

    public int CollisionPairCount => collisions.Count;

    public void BeginStep() => stamp++;

    /// <summary>
    /// The empty info does no harm: Collect lets trigger pairs through because they have a stay
    /// event, whatever Solved says.
    /// </summary>
    public void TouchTrigger(Collider a, Collider b) => Touch(triggers, a, b, default);

    /// <summary>Marks a touching collision pair; <paramref name="info"/> is only read for a new pair.</summary>
    public void TouchCollision(Collider a, Collider b, in ContactInfo info) => Touch(collisions, a, b, info);

    /// <summary>Drops every pair of a collider that leaves the world, without callbacks.</summary>
    public void Purge(Collider c)
    {
        // Spares a collider that touches nothing the walk through both tables.
        if (c.pairCount == 0)
            return;
        PurgeFrom(triggers, c);
        PurgeFrom(collisions, c);
        // PurgeFrom lowers only the partners' counts, so this collider's own is settled here.
        c.pairCount = 0;
    }

    public void Dispatch()
    {
        eventCount = 0;
        Collect(triggers, Kind.TriggerEnter, Kind.TriggerStay, Kind.TriggerExit, 0);
        // No stay kind is passed, so a lasting collision raises nothing between its enter and its
        // exit. The groups come out as 0 for trigger enter and stay, 1 for trigger exit, 2 for
        // collision enter and 3 for collision exit.
        Collect(collisions, Kind.CollisionEnter, null, Kind.CollisionExit, 2);
        if (eventCount == 0)
            return;
        Array.Sort(sortKeys, events, 0, eventCount);
        // Handlers cannot start another dispatch (only the frame loop steps), so the arrays hold still during the walk.
        var n = eventCount;
        for (var i = 0; i < n; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case Kind.TriggerEnter:
                case Kind.TriggerStay:
                case Kind.TriggerExit:
                    DeliverTrigger(e.Kind, e.A, e.B);
                    DeliverTrigger(e.Kind, e.B, e.A);
                    break;
                default:
                    // The stored impulse and normal point from A to B. A is the receiver here, so
                    // both are negated to point into it, and it is told B's velocity; the second
                    // call is the mirror image.
                    DeliverCollision(e.Kind, e.A, e.B, e.Info.VelocityB, -e.Info.Impulse, e.Info, -e.Info.Normal);
                    DeliverCollision(e.Kind, e.B, e.A, e.Info.VelocityA, e.Info.Impulse, e.Info, e.Info.Normal);
                    break;
            }
        }
        // Drops the references, so that the array does not keep destroyed colliders alive.
        Array.Clear(events, 0, n);
        eventCount = 0;
    }

    private void Touch(Dictionary<ulong, Pair> pairs, Collider a, Collider b, in ContactInfo info)
    {
        // Both call orders must reach the same entry: colliders 7 and 3 are stored as 3 and 7,
        // with the info flipped to match.
        if (a.id > b.id)
        {
            (a, b) = (b, a);
            var flipped = info.Flipped();
            TouchOrdered(pairs, a, b, flipped);
            return;
        }
        TouchOrdered(pairs, a, b, info);
    }

    private void TouchOrdered(Dictionary<ulong, Pair> pairs, Collider a, Collider b, in ContactInfo info)
    {
        // The lower id fills the upper 32 bits and the higher id the lower 32. The casts to uint
        // stop sign extension from spilling into the other half.
        var key = ((ulong)(uint)a.id << 32) | (uint)b.id;
        // The reference points into the table itself, so the writes below are stored without a
        // second lookup. Nothing may be added to or removed from the table while it is in use.
        ref var p = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var exists);
        if (exists)
        {
            p.Stamp = stamp;
            // The first solved info replaces an unsolved one but keeps the velocities of the first
            // touch, as solving may have changed them since. Later touches only renew the stamp,
            // so an exit reports the point and normal stored here.
            if (!p.Info.Solved && info.Solved)
            {
                var first = p.Info;
                p.Info = info;
                p.Info.VelocityA = first.VelocityA;
                p.Info.VelocityB = first.VelocityB;
            }
            return;
        }
        p.A = a;
        p.B = b;
        p.Stamp = stamp;
        p.Fresh = true;
        p.Info = info;
        a.pairCount++;
        b.pairCount++;
    }

    /// <summary>
    /// Queues the events of one table and then removes the pairs that ended. A null stay marks the
    /// collision table, where only solved pairs count.
    /// </summary>
    private void Collect(Dictionary<ulong, Pair> pairs, Kind enter, Kind? stay, Kind exit, int group)
    {
        scratchKeys.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.Stamp != stamp)
            {
                // A collision that was never solved raised no enter, so it goes without an exit.
                if (p.Info.Solved || stay.HasValue)
                    Add(exit, group + 1, kv.Key, p);
                scratchKeys.Add(kv.Key);
                continue;
            }
            // An unsolved collision stays fresh and is tried again next step.
            if (p.Fresh && (p.Info.Solved || stay.HasValue))
            {
                Add(enter, group, kv.Key, p);
                // The loop variable is a copy, so the flag has to be cleared in the table's own
                // entry, or the pair would enter again every step.
                ref var r = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(pairs, kv.Key);
                r.Fresh = false;
            }
            else if (stay.HasValue)
            {
                Add(stay.Value, group, kv.Key, p);
            }
        }
        for (var i = 0; i < scratchKeys.Count; i++)
        {
            var p = pairs[scratchKeys[i]];
            p.A.pairCount--;
            p.B.pairCount--;
            pairs.Remove(scratchKeys[i]);
        }
    }

    private void Add(Kind kind, int group, ulong key, in Pair p)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, eventCount * 2);
            Array.Resize(ref sortKeys, eventCount * 2);
        }
        // Group in bits 60-61, then both registration ids in 30 bits each (a billion registrations before they wrap).
        var a = (long)(key >> 32) & 0x3FFF_FFFF;
        var b = (long)key & 0x3FFF_FFFF;
        // Sorting by this number orders by group, then lower id, then higher id: in group 2 the
        // pair 3 and 7 comes before 3 and 9, and both before 4 and 5. Groups stop at 3, so the
        // sign bit stays clear.
        sortKeys[eventCount] = ((long)group << 60) | (a << 30) | b;
        events[eventCount++] = new Event { Kind = kind, A = p.A, B = p.B, Info = p.Info };
    }

    private void PurgeFrom(Dictionary<ulong, Pair> pairs, Collider c)
    {
        scratchKeys.Clear();
        foreach (var kv in pairs)
        {
            if (kv.Value.A == c || kv.Value.B == c)
                scratchKeys.Add(kv.Key);
        }
        for (var i = 0; i < scratchKeys.Count; i++)
        {
            // The pair is still in the table at this point, which is how the partner is found
            // before the removal.
            var p = pairs[scratchKeys[i]];
            var other = p.A == c ? p.B : p.A;
            other.pairCount--;
            pairs.Remove(scratchKeys[i]);
        }
        scratchKeys.Clear();
    }

    private void DeliverTrigger(Kind kind, Collider self, Collider other)
    {
        var flag = kind switch
        {
            Kind.TriggerEnter => HandlerFlags.TriggerEnter,
            Kind.TriggerStay => HandlerFlags.TriggerStay,
            _ => HandlerFlags.TriggerExit,
        };
        var go = self.GameObject;
        DeliverTriggerTo(go, flag, other);
        var body = self.owner?.Rigidbody;
        // A collider on a child object also reports to its body's object; when both are the same
        // object, the second call is left out so that handlers do not run twice.
        if (body != null && body.GameObject != go)
            DeliverTriggerTo(body.GameObject, flag, other);
    }

    private void DeliverTriggerTo(GameObject go, HandlerFlags flag, Collider other)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.handlers & flag) == 0 || !c.IsActiveAndEnabled)
                continue;
            // A handler that throws is reported against its own component, and the remaining
            // components still get their call.
            try
            {
                if (flag == HandlerFlags.TriggerEnter)
                    c.OnTriggerEnter(other);
                else if (flag == HandlerFlags.TriggerStay)
                    c.OnTriggerStay(other);
                else
                    c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                runtime.Lifecycle.Fault(c, flag == HandlerFlags.TriggerEnter ? "OnTriggerEnter" : flag == HandlerFlags.TriggerStay ? "OnTriggerStay" : "OnTriggerExit", e);
            }
        }
    }

    private void DeliverCollision(Kind kind, Collider self, Collider other, Vector3 otherVelocity, Vector3 impulse, in ContactInfo info, Vector3 normal)
    {
        var flag = kind == Kind.CollisionEnter ? HandlerFlags.CollisionEnter : HandlerFlags.CollisionExit;
        // The shared instance is filled once and serves both the collider's object and its body's
        // object. An exit zeroes velocity and impulse, but the point and normal still come from
        // the pair's stored info.
        var c = collision;
        c.Collider = other;
        c.Rigidbody = other.owner?.Rigidbody;
        c.OtherVelocity = kind == Kind.CollisionEnter ? otherVelocity : Vector3.Zero;
        c.Impulse = kind == Kind.CollisionEnter ? impulse : Vector3.Zero;
        c.ImpulseMagnitude = kind == Kind.CollisionEnter ? info.ImpulseMagnitude : 0f;
        c.ContactPoint = info.Point;
        c.ContactNormal = normal;
        var go = self.GameObject;
        DeliverCollisionTo(go, flag, c);
        var body = self.owner?.Rigidbody;
        if (body != null && body.GameObject != go)
            DeliverCollisionTo(body.GameObject, flag, c);
    }

    private void DeliverCollisionTo(GameObject go, HandlerFlags flag, Collision data)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Activity is tested right before each call, so a component that an earlier handler
            // switched off is passed over.
            if ((c.handlers & flag) == 0 || !c.IsActiveAndEnabled)
                continue;
            try
            {
                if (flag == HandlerFlags.CollisionEnter)
                    c.OnCollisionEnter(data);
                else
                    c.OnCollisionExit(data);
            }
            catch (Exception e)
            {
                runtime.Lifecycle.Fault(c, flag == HandlerFlags.CollisionEnter ? "OnCollisionEnter" : "OnCollisionExit", e);
            }
        }
    }
}
