/*
 * Builds and drives the physics load that PhysicsStepBenchmark times. The constructor creates a
 * runtime of its own, then the ground, the ragdolls and the trigger zones. BuildRagdoll makes its
 * parts through Part and links them through Character and Hinge, which also append to the bodies
 * and joints lists that Throw, MaxJointGap and the counts read. Stepping is left to the caller,
 * who advances Runtime.Physics and calls Throw between steps.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;

namespace Palmstorm.Bench.Physics;

/// <summary>A ground, ragdolls of 11 bodies and 10 joints (bones nested like a skeleton), and static trigger volumes.</summary>
internal sealed class RagdollScene
{
    /// <summary>
    /// Each zone gets its own instance, so entering a zone reaches a component callback and the
    /// zones share no count.
    /// </summary>
    private sealed class TriggerCounter : Component
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// Kept in build order, 11 in a row per ragdoll. Throw divides by 11 on that basis, so adding a
    /// part to BuildRagdoll means changing its divisor too.
    /// </summary>
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Joint> joints = [];

    public RagdollScene(int ragdolls, int triggers, bool multithreaded)
    {
        Runtime = new GameRuntime(7);
        Runtime.Physics.Multithreaded = multithreaded;
        Scene = Runtime.Scenes.CreateScene("Bench");
        var ground = Scene.CreateObject("Ground");
        // The box is 1 thick and centred at -0.5, which puts its top face at y = 0, just under the
        // ragdolls' starting height of 0.05.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // The root is rounded up so the grid is near square: 30 ragdolls give 6 columns and 5
        // rows, with x from -9 to 6 and z from -9 to 3. With no ragdolls this is 0, but the loop
        // body that divides by it then never runs.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(ragdolls));
        for (var i = 0; i < ragdolls; i++)
            BuildRagdoll(new Vector3((i % columns) * 3f - columns * 1.5f, 0.05f, (i / columns) * 3f - columns * 1.5f), i);
        for (var i = 0; i < triggers; i++)
        {
            var t = Scene.CreateObject("Zone" + i);
            t.Layer = Layers.IgnoreRaycast;
            // Five zones to a row, 4 apart: 20 zones cover x from -8 to 8 and z from -6 to 6,
            // among the ragdolls. A box 2 high centred at y = 1 reaches down to the ground.
            t.Transform.Position = new Vector3((i % 5) * 4f - 8f, 1f, (i / 5) * 4f - 6f);
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 2f, 1.5f);
            box.IsTrigger = true;
            t.AddComponent<TriggerCounter>();
        }
    }

    public GameRuntime Runtime { get; }

    public Scene Scene { get; }

    public int BodyCount => bodies.Count;

    public int JointCount => joints.Count;

    /// <summary>The widest gap between a joint's two anchors in world space: near zero while every joint holds.</summary>
    public float MaxJointGap()
    {
        var max = 0f;
        foreach (var j in joints)
        {
            var a = j.Transform.TransformPoint(j.Anchor);
            var b = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            var gap = Vector3.Distance(a, b);
            // A NaN or infinite gap becomes positive infinity, which no later finite gap can
            // lower, so one exploded joint shows in the result. Without the test a plain
            // comparison could lose a NaN. With no joints the answer is 0.
            max = float.IsFinite(gap) ? MathF.Max(max, gap) : float.PositiveInfinity;
        }
        return max;
    }

    /// <summary>Sets every body flying: up and sideways, with a spin, varied per body but the same every run.</summary>
    public void Throw(int round)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            // Integer division gives the 11 bodies of one ragdoll the same k, so they leave
            // together instead of tearing at the joints. Body 25 in round 1 has k = (2 + 1) % 7 =
            // 3, hence velocity (0, 6.5, 0) and spin (1.5, 1, -0.9).
            var k = (i / 11 + round) % 7;
            bodies[i].Velocity = new Vector3(k - 3f, 5f + k * 0.5f, 3f - k);
            bodies[i].AngularVelocity = new Vector3(0.5f * k, 1f, -0.3f * k);
        }
    }

    private void BuildRagdoll(Vector3 feet, int index)
    {
        // Offsets are from the feet in world space, not from the parent part. A parent must be
        // built before its children, because Part nests the new object under it.
        var hips = Part("Hips" + index, null, feet + new Vector3(0, 1.0f, 0), new BoxShape(new Vector3(0.35f, 0.2f, 0.2f)), 3f);
        var spine = Part("Spine", hips, feet + new Vector3(0, 1.35f, 0), new BoxShape(new Vector3(0.4f, 0.45f, 0.22f)), 4f);
        var head = Part("Head", spine, feet + new Vector3(0, 1.75f, 0), new SphereShapeSpec(0.15f), 1.5f);
        var upperArmL = Part("UpperArmL", spine, feet + new Vector3(-0.38f, 1.5f, 0), new CapsuleShapeSpec(0.06f, 0.3f, 0), 1f);
        var lowerArmL = Part("LowerArmL", upperArmL, feet + new Vector3(-0.68f, 1.5f, 0), new CapsuleShapeSpec(0.05f, 0.3f, 0), 0.8f);
        var upperArmR = Part("UpperArmR", spine, feet + new Vector3(0.38f, 1.5f, 0), new CapsuleShapeSpec(0.06f, 0.3f, 0), 1f);
        var lowerArmR = Part("LowerArmR", upperArmR, feet + new Vector3(0.68f, 1.5f, 0), new CapsuleShapeSpec(0.05f, 0.3f, 0), 0.8f);
        var upperLegL = Part("UpperLegL", hips, feet + new Vector3(-0.12f, 0.7f, 0), new CapsuleShapeSpec(0.08f, 0.42f, 1), 2f);
        var lowerLegL = Part("LowerLegL", upperLegL, feet + new Vector3(-0.12f, 0.25f, 0), new CapsuleShapeSpec(0.06f, 0.45f, 1), 1.5f);
        var upperLegR = Part("UpperLegR", hips, feet + new Vector3(0.12f, 0.7f, 0), new CapsuleShapeSpec(0.08f, 0.42f, 1), 2f);
        var lowerLegR = Part("LowerLegR", upperLegR, feet + new Vector3(0.12f, 0.25f, 0), new CapsuleShapeSpec(0.06f, 0.45f, 1), 1.5f);

        // Anchors are in the space of the first body and mark the end nearest its parent. The
        // spine is 0.45 high, so -0.225 is its lower face; the left upper arm, centred at x =
        // -0.38, is held at -0.23.
        Character(spine, hips, new Vector3(0, -0.225f, 0), Vector3.UnitY, 30f);
        Character(head, spine, new Vector3(0, -0.15f, 0), Vector3.UnitY, 40f);
        Character(upperArmL, spine, new Vector3(0.15f, 0, 0), Vector3.UnitX, 80f);
        Character(upperArmR, spine, new Vector3(-0.15f, 0, 0), Vector3.UnitX, 80f);
        Character(upperLegL, hips, new Vector3(0, 0.21f, 0), Vector3.UnitY, 60f);
        Character(upperLegR, hips, new Vector3(0, 0.21f, 0), Vector3.UnitY, 60f);
        // The arms point opposite ways along X but turn about the same Y axis, so the elbow ranges
        // are mirrored to fold both forearms the same way. The knees hang alike and share one
        // range.
        Hinge(lowerArmL, upperArmL, new Vector3(0.15f, 0, 0), Vector3.UnitY, 0f, 140f);
        Hinge(lowerArmR, upperArmR, new Vector3(-0.15f, 0, 0), Vector3.UnitY, -140f, 0f);
        Hinge(lowerLegL, upperLegL, new Vector3(0, 0.225f, 0), Vector3.UnitX, -140f, 0f);
        Hinge(lowerLegR, upperLegR, new Vector3(0, 0.225f, 0), Vector3.UnitX, -140f, 0f);
    }

    private Rigidbody Part(string name, Rigidbody? parent, Vector3 position, IShapeSpec shape, float mass)
    {
        var go = Scene.CreateObject(name, parent?.Transform);
        // Set after parenting and in world space, so a nested part lands exactly at the given
        // point.
        go.Transform.Position = position;
        shape.AddTo(go);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        bodies.Add(rb);
        return rb;
    }

    private void Character(Rigidbody body, Rigidbody connected, Vector3 anchor, Vector3 axis, float swing)
    {
        // The joint sits on the child part and points at its parent. Swing differs per joint,
        // while twist is held to 30 degrees either way for all of them.
        var j = body.GameObject.AddComponent<CharacterJoint>();
        j.ConnectedBody = connected;
        j.Anchor = anchor;
        j.Axis = axis;
        j.Swing1Limit = swing;
        j.LowTwistLimit = -30f;
        j.HighTwistLimit = 30f;
        joints.Add(j);
    }

    private void Hinge(Rigidbody body, Rigidbody connected, Vector3 anchor, Vector3 axis, float min, float max)
    {
        var j = body.GameObject.AddComponent<HingeJoint>();
        j.ConnectedBody = connected;
        j.Anchor = anchor;
        j.Axis = axis;
        j.UseLimits = true;
        j.MinLimit = min;
        j.MaxLimit = max;
        joints.Add(j);
    }

    /// <summary>
    /// Holds a shape's sizes until Part has created the object that the collider must be added to.
    /// </summary>
    private interface IShapeSpec
    {
        void AddTo(GameObject go);
    }

    private sealed class BoxShape(Vector3 size) : IShapeSpec
    {
        public void AddTo(GameObject go) => go.AddComponent<BoxCollider>().Size = size;
    }

    private sealed class SphereShapeSpec(float radius) : IShapeSpec
    {
        public void AddTo(GameObject go) => go.AddComponent<SphereCollider>().Radius = radius;
    }

    /// <summary>
    /// Direction picks the long axis: 0 for the arms, laid out along X, and 1 for the upright legs.
    /// </summary>
    private sealed class CapsuleShapeSpec(float radius, float height, int direction) : IShapeSpec
    {
        public void AddTo(GameObject go)
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = height;
            c.Direction = direction;
        }
    }
}
