using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// The runtime's physics world over Jitter2: bodies, colliders, joints, queries and contact callbacks.
/// Components register in OnEnable; the world builds or rebuilds their Jitter objects before the next step or query.
/// Each fixed step: kinematic bodies take their transforms' poses (moving with a velocity, so they push), code
/// writes to dynamic bodies' transforms teleport them, Jitter simulates in <see cref="SubstepCount"/> substeps,
/// dynamic bodies write their poses back (parents before children), then trigger and collision callbacks run once,
/// in a fixed order (see the callback rules below).
/// <para>Callbacks go to enabled components on the collider's object and on its body's object. Trigger enter fires on
/// the first overlapping step (also for a collider spawned or re-activated inside), stay on every later step, exit
/// when the overlap ends; disabling, deactivating or destroying a collider drops its pairs without an exit.
/// Triggers need a Rigidbody on at least one side (kinematic is enough). Ray casts skip triggers; overlap queries
/// include them. The <see cref="Collision"/> handed to handlers is reused: keep values, not the object.</para>
/// The step is single-threaded by default, which is deterministic; see <see cref="Multithreaded"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Farther than this in one step, a kinematic body jumps instead of sweeping (and pushing) through the world.
    private const float KinematicTeleportDistance = 5f;

    // A body sleeps once it has moved slower than this for SleepTime (Jitter's defaults are 0.316 m/s and rad/s for
    // a second): a fallen ragdoll's forearm went on rolling on its capsule (2 rad/s turns its surface at about
    // 0.1 m/s), and a body that looked still had its joints and ground contacts solved for seconds more.
    internal const float SleepLinearSpeed = 0.1f;
    internal const float SleepAngularSpeed = 2f;
    internal static readonly TimeSpan SleepTime = TimeSpan.FromSeconds(0.5);

    // Room made in a new Jitter body's contact and partner sets: more than a body of a crowded pile had at once.
    private const int BodyContactRoom = 12;
    private const int BodyPartnerRoom = 16;
    // A new body's island may become the one a pile of ragdolls merges into.
    private const int IslandRoom = 40;
    private const float StaticContactsPerSquareMetre = 2f;
    private const int MaxStaticContactRoom = 400;

    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly World.SpanData raw;
    private readonly CollisionFilter filter = new();
    private readonly ContactEvents events;
    private readonly List<PhysicsBody> bodies = new(256);
    private readonly List<PhysicsBody> statics = new(256);
    private readonly List<PhysicsBody> writeOrder = new(256);
    private readonly List<PhysicsBody> fallen = new(64);
    private readonly List<Collider> triggers = new(64);
    private readonly List<Collider> pending = new(64);
    private readonly List<PhysicsBody> massStale = new(64);
    private readonly List<Joint> joints = new(64);
    private readonly Dictionary<ulong, ColliderShape> shapesById = new(1024);
    private readonly List<Collider> scratchColliders = new(32);
    private readonly Dictionary<(ulong, ulong), ContactInfo> substepImpulses = new(2048);
    private bool jointsStale;
    private int substep;
    private bool multithreaded;
    private int nextId;
    private int lastCollisionGroup;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            // Jitter's default is (6, 4) per substep; with two substeps two relaxation passes keep ragdolls joined,
            // piles still and hits as hard, and the solver was the larger half of a crowded step.
            SolverIterations = (solver: 6, relaxation: 2),
            // Contacts in a repeatable order: the broad phase regroups its tree with random draws of its own, and
            // the regular solver's order follows the tree, so equal runs drifted apart.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = filter,
        };
        // Pairs that can never touch (a ragdoll's own bones) stay out of the broad phase's pair set, instead of
        // being looked at and rejected every step while their boxes overlap.
        world.DynamicTree.Filter = CollisionFilter.KeepsPair;
        raw = new World.SpanData(world);
        world.PostSubStep += OnPostSubStep;
        events = new ContactEvents(runtime);
        rayPre = RayPreFilter;
    }

    /// <summary>World gravity in m/s²; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Jitter substeps per fixed step; 2 keeps its internal step at 0.01 s for the 0.02 s fixed step.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Steps on Jitter's worker threads, in the deterministic solve mode the world always uses (repeatable, still
    /// parallel across islands). Off by default: for the game's few awake bodies the threads cost more than they win.
    /// </summary>
    public bool Multithreaded
    {
        get => multithreaded;
        set => multithreaded = value;
    }

    /// <summary>
    /// A dynamic body that falls below this height (in metres; -100 by default) is stopped and put to sleep: it has
    /// left the world, off a ledge into the void, and would otherwise be simulated, joints and all, to the level's end.
    /// </summary>
    public float FallLimit { get; set; } = -100f;

    /// <summary>A <see cref="Rigidbody.CollisionGroup"/> no other caller has been given.</summary>
    public int NewCollisionGroup() => ++lastCollisionGroup;

    /// <summary>Registered bodies (Rigidbody components), for diagnostics.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Bodies in Jitter's world: registered ones, static holders and those kept for a next enable.</summary>
    internal int JitterBodyCount => world.RigidBodies.Count;

    /// <summary>Contacts Jitter keeps, touching or about to, awake or asleep.</summary>
    internal int JitterContactCount => raw.Contacts.Length;

    /// <summary>Constraints in Jitter's world, switched on or off.</summary>
    internal int JitterConstraintCount => raw.Constraints.Length + raw.SmallConstraints.Length;

    /// <summary>Length of the step being simulated (the fixed step).</summary>
    internal float StepLength { get; private set; } = 0.02f;

    /// <summary>Stops (or restores) collisions between two layers; applies to pairs that meet from now on.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            runtime.Log.Error($"IgnoreLayerCollision: layers must be 0 to 31, got {layerA} and {layerB}");
            return;
        }
        filter.SetIgnore(layerA, layerB, ignore);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && filter.GetIgnore(layerA, layerB);

    /// <summary>One fixed step: sync kinematic bodies from transforms, simulate, write dynamic poses back,
    /// then dispatch trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        StepLength = dt;
        Flush();
        SyncBeforeStep(dt);
        substep = 0;
        substepImpulses.Clear();
        try
        {
            world.Step(dt, multithreaded);
        }
        catch (Exception e)
        {
            // Keep the game running; the bodies keep their last poses for this step.
            runtime.Log.Exception(e, "physics step");
        }
        AfterStep();
        events.BeginStep();
        CollectCollisions();
        FindTriggerOverlaps();
        events.Dispatch();
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.registered)
            return;
        c.registered = true;
        c.id = ++nextId;
        if (!c.HasShape)
            c.PrepareShapes(false);
        MarkStale(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered)
            return;
        if (c.owner != null)
            Detach(c);
        if (c.dirty)
            pending.Remove(c);
        c.dirty = false;
        c.registered = false;
        events.Purge(c);
    }

    /// <summary>
    /// Makes the shapes of the colliders waiting for the next step, at the end of the frame that enabled them: a new
    /// or rescaled collider then costs its step nothing, and the scale is the one the step will see (a figure is
    /// resized, a shot shrunk, right after it is switched on).
    /// </summary>
    internal void PrepareShapes()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].registered)
                pending[i].PrepareShapes();
        }
    }

    /// <summary>A destroyed collider's kept static holder leaves Jitter.</summary>
    internal void Destroy(Collider c)
    {
        Unregister(c);
        if (c.keptHolder != null)
        {
            world.Remove(c.keptHolder.Body);
            c.keptHolder = null;
        }
    }

    internal void MarkStale(Collider c)
    {
        if (c.dirty)
            return;
        c.dirty = true;
        pending.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.body != null)
            return;
        var t = rb.Transform;
        var pb = rb.retired;
        RigidBody jb;
        if (pb != null)
        {
            // Back from a pool: the body it had, at rest where its transform is now.
            rb.retired = null;
            jb = pb.Body;
            pb.Reset();
            jb.Position = t.Position.ToJ();
            jb.Orientation = t.Rotation.ToJ();
            pb.SyncedVersion = t.Version;
        }
        else
        {
            pb = NewBody(rb);
            jb = pb.Body;
        }
        rb.body = pb;
        bodies.Add(pb);
        pb.ApplySettings(true);
        var moving = !rb.IsKinematic;
        jb.Velocity = moving ? rb.StoredVelocity.ToJ() : JVector.Zero;
        jb.AngularVelocity = moving ? rb.StoredAngularVelocity.ToJ() : JVector.Zero;
        // Colliders below that registered first (or belonged to a parent's body) now join this one.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            if (scratchColliders[i].registered)
                MarkStale(scratchColliders[i]);
        }
        scratchColliders.Clear();
        jointsStale = true;
    }

    /// <summary>
    /// The Jitter body of a body whose object is made inactive (a pooled shot), made now and kept as a disabled body's
    /// is, so its first enable in a fight takes it as it is.
    /// </summary>
    internal void MakeAhead(Rigidbody rb)
    {
        if (rb.body != null || rb.retired != null)
            return;
        var pb = NewBody(rb);
        pb.Body.AffectedByGravity = false;
        rb.retired = pb;
    }

    private PhysicsBody NewBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var jb = world.CreateRigidBody();
        jb.DeactivationThreshold = (angular: SleepAngularSpeed, linear: SleepLinearSpeed);
        jb.DeactivationTime = SleepTime;
        JitterInternals.Reserve(jb, BodyContactRoom, BodyPartnerRoom);
        JitterInternals.ReserveIsland(jb, IslandRoom);
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        return new PhysicsBody(this, jb, t, rb) { SyncedVersion = t.Version };
    }

    internal void Unregister(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null)
            return;
        rb.ForgetVelocities();
        // Switched off, not removed: a pooled enemy's joints come back with its bodies (see BuildJoints).
        for (var i = pb.Joints.Count - 1; i >= 0; i--)
            Suspend(pb.Joints[i]);
        scratchColliders.Clear();
        scratchColliders.AddRange(pb.Colliders);
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            Detach(scratchColliders[i]);
            MarkStale(scratchColliders[i]);
        }
        scratchColliders.Clear();
        // Kept for when the component is enabled again: a pooled shot comes back many times a level, and a new
        // Jitter body each time was garbage. Shapeless, still and without gravity it falls asleep on its own; a
        // requested deactivation (or a switch to static) would still be queued when a shot comes straight back,
        // and Jitter would then put the reused body to sleep in mid-air.
        var jb = pb.Body;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.AffectedByGravity = false;
        rb.retired = pb;
        bodies.Remove(pb);
        massStale.Remove(pb);
        rb.body = null;
        jointsStale = true;
    }

    /// <summary>A destroyed body leaves Jitter for good.</summary>
    internal void Destroy(Rigidbody rb)
    {
        Unregister(rb);
        if (rb.retired != null)
        {
            var kept = rb.retired.KeptJoints;
            for (var i = kept.Count - 1; i >= 0; i--)
                TearJoint(kept[i]);
            world.Remove(rb.retired.Body);
            rb.retired = null;
        }
    }

    internal void Register(Joint j)
    {
        if (j.registered)
            return;
        j.registered = true;
        joints.Add(j);
        jointsStale = true;
    }

    /// <summary>A disabled joint keeps its constraints switched off for its next enable; a destroyed one removes them.</summary>
    internal void Unregister(Joint j, bool destroy = false)
    {
        if (destroy)
            TearJoint(j);
        else
            Suspend(j);
        if (!j.registered)
            return;
        joints.Remove(j);
        j.registered = false;
    }

    internal void MarkJointsStale() => jointsStale = true;

    internal void RefreshPairs(ColliderShape shape) => world.DynamicTree.Update(shape);

    internal void MarkMassStale(PhysicsBody pb)
    {
        if (!massStale.Contains(pb))
            massStale.Add(pb);
    }

    /// <summary>The nearest enabled Rigidbody on the collider's object or a parent.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Enabled && rb.IsAlive)
                return rb;
        }
        return null;
    }

    private static PhysicsBody? FindRegisteredBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.body != null)
                return rb.body;
        }
        return null;
    }

    /// <summary>Builds what changed since the last step: collider shapes, masses, joints.</summary>
    private void Flush()
    {
        if (pending.Count > 0)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                c.dirty = false;
                if (!c.registered)
                    continue;
                if (c.owner != null)
                    Detach(c);
                Attach(c, FindRegisteredBody(c));
            }
            pending.Clear();
        }
        if (massStale.Count > 0)
        {
            for (var i = 0; i < massStale.Count; i++)
                massStale[i].UpdateMass();
            massStale.Clear();
        }
        if (jointsStale)
            BuildJoints();
    }

    private void Attach(Collider c, PhysicsBody? target)
    {
        var ct = c.Transform;
        var scale = ct.LossyScale;
        var baseShape = c.ShapeFor(scale);
        PhysicsBody pb;
        JVector offset;
        JMatrix rotation;
        if (target == null)
        {
            // The holder of the collider's last enable, if it had one: a figure's capsule comes and goes with every
            // knock-down, and a new Jitter body each time was garbage.
            pb = c.keptHolder ?? NewHolder(ct);
            c.keptHolder = null;
            var jb = pb.Body;
            jb.Position = ct.Position.ToJ();
            jb.Orientation = ct.Rotation.ToJ();
            pb.SyncedVersion = ct.Version;
            pb.StaticIndex = statics.Count;
            statics.Add(pb);
            offset = (c.Center * scale).ToJ();
            rotation = JMatrix.Identity;
        }
        else
        {
            pb = target;
            var bt = target.Transform;
            var inv = Quaternion.Conjugate(bt.Rotation);
            offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv).ToJ();
            rotation = JMatrix.CreateFromQuaternion((inv * ct.Rotation).ToJ());
        }
        var shape = c.Place(baseShape, offset, rotation);
        pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapesById[shape.ShapeId] = shape;
        c.shape = shape;
        c.owner = pb;
        pb.Colliders.Add(c);
        if (c.IsTrigger)
            triggers.Add(c);
        if (target == null)
        {
            // Many bodies can lie on a floor at once: room for them in the holder's contacts, by its size.
            var box = shape.WorldBoundingBox;
            var area = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
            JitterInternals.Reserve(pb.Body, (int)Math.Clamp(area * StaticContactsPerSquareMetre, BodyContactRoom, MaxStaticContactRoom), 0);
        }
        if (target != null)
        {
            MarkMassStale(target);
            target.WakeUp();
        }
    }

    private PhysicsBody NewHolder(Transform ct)
    {
        var jb = world.CreateRigidBody();
        JitterInternals.Reserve(jb, BodyContactRoom, 0);
        jb.MotionType = MotionType.Static;
        return new PhysicsBody(this, jb, ct, null);
    }

    private void Detach(Collider c)
    {
        var pb = c.owner!;
        var shape = c.shape!;
        shapesById.Remove(shape.ShapeId);
        pb.Colliders.Remove(c);
        triggers.Remove(c);
        c.owner = null;
        c.shape = null;
        if (pb.Rigidbody == null)
        {
            // Kept, shapeless, for the collider's next enable; Jitter drops the shape's contacts and tree entry.
            pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.keptHolder = pb;
            // Statics are unordered; swap-remove keeps unloading a big scene linear.
            var last = statics[^1];
            statics[pb.StaticIndex] = last;
            last.StaticIndex = pb.StaticIndex;
            statics.RemoveAt(statics.Count - 1);
            return;
        }
        pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        MarkMassStale(pb);
        pb.WakeUp();
    }

    private void MatchTransform(PhysicsBody pb)
    {
        if (pb.Parked)
            pb.WakeUp();
        var t = pb.Transform;
        if (t.Version == pb.SyncedVersion || !IsFinite(pb))
            return;
        pb.Body.Position = t.Position.ToJ();
        pb.Body.Orientation = t.Rotation.ToJ();
    }

    private void BuildJoints()
    {
        jointsStale = false;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var ownRb = j.GameObject.GetComponent<Rigidbody>();
            var own = ownRb?.body;
            var connectedRb = j.ConnectedBody;
            var connected = connectedRb?.body;
            var canBuild = own != null && (connectedRb == null || connected != null) && connected != own;
            var same = j.builtBody == own && j.builtConnected == connected;
            if (j.built && !(same && canBuild))
            {
                if (!StillKept(j, ownRb, connectedRb))
                    TearJoint(j);
                else
                    Suspend(j);
            }
            // Built again from the transforms when new, changed or back from a disable: a kept joint reuses its
            // constraints (see Joint.Build).
            if (canBuild && (!j.built || j.stale || j.suspended))
            {
                // The constraint is set up from the transforms, so the bodies must stand where their transforms
                // are: a figure moved after it was made but before its first step would be torn apart.
                MatchTransform(own!);
                if (connected != null)
                    MatchTransform(connected);
                ForgetJointedPair(j);
                j.Build(world, own!, connected);
                if (!j.EnableCollision && connected != null)
                {
                    filter.AddJointedPair(own!.Body.RigidBodyId, connected.Body.RigidBodyId);
                    j.filteredPair = (own.Body.RigidBodyId, connected.Body.RigidBodyId);
                }
            }
        }
    }

    // Both bodies are the ones the joint was built on, enabled or kept for their next enable.
    private static bool StillKept(Joint j, Rigidbody? own, Rigidbody? connected)
    {
        if (own == null || j.builtBody!.Rigidbody != own || (own.body != j.builtBody && own.retired != j.builtBody))
            return false;
        var bc = j.builtConnected;
        if (bc == null)
            return connected == null;
        return connected != null && bc.Rigidbody == connected && (connected.body == bc || connected.retired == bc);
    }

    private void Suspend(Joint j)
    {
        if (!j.built || j.suspended)
            return;
        ForgetJointedPair(j);
        j.SetSuspended(true);
    }

    private void ForgetJointedPair(Joint j)
    {
        if (j.filteredPair is not { } p)
            return;
        filter.RemoveJointedPair(p.Item1, p.Item2);
        j.filteredPair = null;
    }

    private void TearJoint(Joint j)
    {
        ForgetJointedPair(j);
        j.Tear();
    }

    // ---- stepping ----

    private void SyncBeforeStep(float dt)
    {
        for (var i = 0; i < statics.Count; i++)
        {
            var pb = statics[i];
            var t = pb.Transform;
            if (t.Version == pb.SyncedVersion)
                continue;
            if (!IsFinite(pb))
            {
                pb.SyncedVersion = t.Version;
                continue;
            }
            pb.Body.Position = t.Position.ToJ();
            pb.Body.Orientation = t.Rotation.ToJ();
            pb.SyncedVersion = t.Version;
        }
        var inv = 1f / dt;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var jb = pb.Body;
            var t = pb.Transform;
            if (t.Version != pb.SyncedVersion && !IsFinite(pb))
            {
                pb.SyncedVersion = t.Version;
            }
            else if (pb.Rigidbody!.IsKinematic)
            {
                if (pb.Parked && !CanPark(pb))
                    pb.WakeUp();
                if (pb.Parked)
                {
                    FollowParked(pb, inv);
                }
                else if (t.Version != pb.SyncedVersion)
                {
                    pb.SyncedVersion = t.Version;
                    var target = t.Position;
                    var targetRot = t.Rotation;
                    var delta = target - jb.Position.ToNumerics();
                    if (pb.Fresh || delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
                    {
                        jb.Position = target.ToJ();
                        jb.Orientation = targetRot.ToJ();
                        jb.Velocity = JVector.Zero;
                        jb.AngularVelocity = JVector.Zero;
                        pb.HasTarget = false;
                    }
                    else if (CanPark(pb))
                    {
                        pb.Park(target, targetRot, delta * inv, AngularVelocity(jb.Orientation.ToNumerics(), targetRot, inv));
                    }
                    else
                    {
                        jb.Velocity = (delta * inv).ToJ();
                        jb.AngularVelocity = AngularVelocity(jb.Orientation.ToNumerics(), targetRot, inv).ToJ();
                        pb.TargetPosition = target;
                        pb.TargetRotation = targetRot;
                        pb.HasTarget = true;
                        pb.WakeUp();
                    }
                }
                else if (pb.HasTarget)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    pb.HasTarget = false;
                }
            }
            else if (t.Version != pb.SyncedVersion)
            {
                jb.Position = t.Position.ToJ();
                jb.Orientation = t.Rotation.ToJ();
                pb.SyncedVersion = t.Version;
                pb.WakeUp();
            }
            pb.Fresh = false;
            pb.StepStartVelocity = jb.Velocity.ToNumerics();
        }
    }

    // A kinematic body that touches nothing (an animated bone whose collider is off, jointed only to other such
    // bones) is left out of Jitter's step: it follows its transform on our side only, see PhysicsBody.Park.
    private static bool CanPark(PhysicsBody pb)
    {
        if (pb.Body.Shapes.Count != 0)
            return false;
        var joints = pb.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var other = j.builtBody == pb ? j.builtConnected : j.builtBody;
            if (other != null && other.IsDynamic)
                return false;
        }
        return true;
    }

    private static void FollowParked(PhysicsBody pb, float inverseDt)
    {
        var t = pb.Transform;
        if (t.Version == pb.SyncedVersion)
        {
            pb.ParkedVelocity = Vector3.Zero;
            pb.ParkedAngularVelocity = Vector3.Zero;
        }
        else
        {
            pb.SyncedVersion = t.Version;
            var target = t.Position;
            var targetRot = t.Rotation;
            var delta = target - pb.TargetPosition;
            var jump = delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance;
            pb.ParkedVelocity = jump ? Vector3.Zero : delta * inverseDt;
            pb.ParkedAngularVelocity = jump ? Vector3.Zero : AngularVelocity(pb.TargetRotation, targetRot, inverseDt);
            pb.TargetPosition = target;
            pb.TargetRotation = targetRot;
        }
        // Something woke the Jitter body (a setting changed): it has nothing to do there.
        if (pb.Body.IsActive)
            pb.Body.SetActivationState(false);
    }

    // A NaN or infinite pose written by game code would poison the whole island; it is reported once and ignored.
    private bool IsFinite(PhysicsBody pb)
    {
        var p = pb.Transform.Position;
        var r = pb.Transform.Rotation;
        if (float.IsFinite(p.X + p.Y + p.Z + r.X + r.Y + r.Z + r.W))
            return true;
        if (!pb.ReportedBadPose)
        {
            pb.ReportedBadPose = true;
            runtime.Log.Error($"Physics: '{pb.Transform.GameObject.Name}' was given a non-finite pose ({p}); its body keeps its last pose");
        }
        return false;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float inverseDt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f)
            d = -d;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle * inverseDt);
    }

    private void AfterStep()
    {
        writeOrder.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.Rigidbody!.IsKinematic)
            {
                if (pb.HasTarget)
                    SnapKinematic(pb);
                continue;
            }
            if (!pb.Body.IsActive)
                continue;
            if (pb.Body.Position.Y < FallLimit)
                fallen.Add(pb);
            var depth = 0;
            for (var p = pb.Transform.Parent; p != null; p = p.Parent)
                depth++;
            pb.Depth = depth;
            // Insertion sort: the order is nearly the same every step, and ties keep registration order.
            var k = writeOrder.Count;
            writeOrder.Add(pb);
            while (k > 0 && writeOrder[k - 1].Depth > depth)
            {
                writeOrder[k] = writeOrder[k - 1];
                k--;
            }
            writeOrder[k] = pb;
        }
        // Parents first: writing a parent moves its children's transforms, which must not read as teleports.
        for (var i = 0; i < writeOrder.Count; i++)
        {
            var pb = writeOrder[i];
            var t = pb.Transform;
            var pos = pb.Body.Position.ToNumerics();
            var rot = pb.Body.Orientation.ToNumerics();
            var parent = t.Parent;
            // One local write instead of world position then rotation: each world write re-dirties the whole subtree.
            if (parent == null)
            {
                t.SetLocalPositionAndRotation(pos, rot);
            }
            else if (Matrix4x4.Invert(parent.LocalToWorldMatrix, out var toParent))
            {
                t.SetLocalPositionAndRotation(Vector3.Transform(pos, toParent), Quaternion.Conjugate(parent.Rotation) * rot);
            }
            else
            {
                t.SetPositionAndRotation(pos, rot);
            }
            pb.SyncedVersion = t.Version;
        }
        // At once, not at the next step as a requested sleep would: a pooled shot taken back before that step would be
        // put to sleep again wherever it was launched. The whole island (a ragdoll) stops where it was written.
        for (var i = 0; i < fallen.Count; i++)
        {
            var island = fallen[i].Body.Island;
            if (fallen[i].Body.IsActive && island != null)
                world.ForceSleepIsland(island);
        }
        fallen.Clear();
    }

    private static void SnapKinematic(PhysicsBody pb)
    {
        // Integrating the follow velocity lands within rounding of the target; only a visible miss is corrected,
        // since setting a pose drops the body's cached contacts.
        var jb = pb.Body;
        if (Vector3.DistanceSquared(jb.Position.ToNumerics(), pb.TargetPosition) > 1e-8f)
            jb.Position = pb.TargetPosition.ToJ();
        if (MathF.Abs(Quaternion.Dot(jb.Orientation.ToNumerics(), pb.TargetRotation)) < 0.999999f)
            jb.Orientation = pb.TargetRotation.ToJ();
    }

    // A contact's impulse is re-solved every substep, so a hit that is over by the last substep leaves nothing
    // there; the earlier substeps' impulses are summed here and added when the step's contacts are read.
    private void OnPostSubStep(TimeStep timeStep)
    {
        if (++substep >= world.SubstepCount)
            return;
        var contacts = raw.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & 0xFFu) == 0)
                continue;
            ref var acc = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(substepImpulses, (cd.Key.Key1, cd.Key.Key2), out _);
            var first = true;
            Accumulate(ref acc, ref first, cd.Contact0, cd.UsageMask, 0, JVector.Zero, false);
            Accumulate(ref acc, ref first, cd.Contact1, cd.UsageMask, 1, JVector.Zero, false);
            Accumulate(ref acc, ref first, cd.Contact2, cd.UsageMask, 2, JVector.Zero, false);
            Accumulate(ref acc, ref first, cd.Contact3, cd.UsageMask, 3, JVector.Zero, false);
        }
    }

    private void CollectCollisions()
    {
        var contacts = raw.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & 0xFu) == 0)
                continue;
            if (!shapesById.TryGetValue(cd.Key.Key1, out var sa) || !shapesById.TryGetValue(cd.Key.Key2, out var sb))
                continue;
            var a = sa.Collider;
            var b = sb.Collider;
            var info = default(ContactInfo);
            info.VelocityA = a.owner!.Rigidbody != null ? a.owner.StepStartVelocity : Vector3.Zero;
            info.VelocityB = b.owner!.Rigidbody != null ? b.owner.StepStartVelocity : Vector3.Zero;
            var first = true;
            Accumulate(ref info, ref first, cd.Contact0, cd.UsageMask, 0, a.owner.Body.Position, true);
            Accumulate(ref info, ref first, cd.Contact1, cd.UsageMask, 1, a.owner.Body.Position, true);
            Accumulate(ref info, ref first, cd.Contact2, cd.UsageMask, 2, a.owner.Body.Position, true);
            Accumulate(ref info, ref first, cd.Contact3, cd.UsageMask, 3, a.owner.Body.Position, true);
            info.Solved = (cd.UsageMask & 0xF0u) != 0;
            if (substepImpulses.Count > 0 && substepImpulses.TryGetValue((cd.Key.Key1, cd.Key.Key2), out var earlier))
            {
                info.Impulse += earlier.Impulse;
                info.ImpulseMagnitude += earlier.ImpulseMagnitude;
                info.Solved = true;
            }
            events.TouchCollision(a, b, info);
        }
    }

    private static void Accumulate(ref ContactInfo info, ref bool first, in ContactData.Contact c, uint mask, int slot, JVector positionA, bool geometry)
    {
        if ((mask & ((1u << slot) | (1u << (slot + 4)))) == 0)
            return;
        var n = c.Normal.ToNumerics();
        info.ImpulseMagnitude += c.Impulse;
        // Jitter's normal points from the first body towards the second; the impulse along it pushes the second.
        info.Impulse += n * c.Impulse;
        if (first && geometry)
        {
            first = false;
            info.Point = (positionA + c.RelativePosition1).ToNumerics();
            info.Normal = n;
        }
    }

    private void FindTriggerOverlaps()
    {
        var tree = world.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var shape = t.shape!;
            var tb = t.owner!.Body;
            var pos = tb.Position;
            var rot = tb.Orientation;
            shape.CalculateBoundingBox(rot, pos, out var box);
            candidates.Clear();
            tree.Query(candidates, box);
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape os)
                    continue;
                var o = os.Collider;
                if (o == t || o.owner == t.owner || o.owner == null)
                    continue;
                if (t.owner.Rigidbody == null && o.owner.Rigidbody == null)
                    continue;
                if (o.IsTrigger && o.id < t.id)
                    continue;
                if (!filter.LayersCollide(t, o))
                    continue;
                var ob = o.owner.Body;
                var opos = ob.Position;
                var orot = ob.Orientation;
                if (NarrowPhase.Overlap(shape, os, rot, orot, pos, opos))
                    events.TouchTrigger(t, o);
            }
        }
        candidates.Clear();
    }
}
