/*
 * Checks that character joints hold a chain of rigid bodies together through falls, throws, moves,
 * disabling and destruction. Chain builds three capsules and two joints; the tests disturb them,
 * step the world, and measure the gap between each joint's two anchors in world space, which stays
 * below 0.05 while the joint holds. The created and builds counters and JitterConstraintCount show
 * whether constraints were reused, set up again or removed.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Physics.PhysicsTestScene;

namespace Palmstorm.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>Three capsules along X at height 3, each joined to the previous one at their shared end.</summary>
    private static (Rigidbody[] Bodies, CharacterJoint[] Joints) Chain(TestWorld w)
    {
        var bodies = new Rigidbody[3];
        // One joint fewer than bodies: joints[i - 1] sits on link i and connects it to link i - 1.
        var joints = new CharacterJoint[2];
        for (var i = 0; i < 3; i++)
        {
            var go = w.Create("link" + i);
            go.Transform.Position = new Vector3(i, 3, 0);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = 0.15f;
            capsule.Height = 1f;
            bodies[i] = go.AddComponent<Rigidbody>();
            if (i == 0)
                continue;
            var j = go.AddComponent<CharacterJoint>();
            j.ConnectedBody = bodies[i - 1];
            // The local -0.5 is the link's near end, at world X = i - 0.5, which is also the far
            // end of the previous link. ConnectedAnchor is not set here and is worked out as (0.5,
            // 0, 0).
            j.Anchor = new Vector3(-0.5f, 0, 0);
            j.Axis = Vector3.UnitX;
            j.Swing1Limit = 60f;
            joints[i - 1] = j;
        }
        return (bodies, joints);
    }

    /// <summary>
    /// Takes both anchors of each joint to world space and returns the largest distance between
    /// them, 0 for a perfect fit. Each joint needs a connected body.
    /// </summary>
    private static float WorstGap(CharacterJoint[] joints)
    {
        var worst = 0f;
        foreach (var j in joints)
            worst = MathF.Max(worst, Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor)));
        return worst;
    }

    // A pooled enemy goes away with its objects; a figure may also switch off only its bodies or only its joints.
    [Theory]
    [InlineData("objects")]
    [InlineData("bodies")]
    [InlineData("joints")]
    public void AJointKeptAcrossADisableHoldsItsBodiesAfterTheEnableAndIsGoneAfterDestroy(string away)
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (bodies, joints) = Chain(w);
        var physics = w.Runtime.Physics;
        w.Step();
        // Taken after the first step as the baseline; after three rounds the count must be the
        // same again.
        var constraints = physics.JitterConstraintCount;
        Assert.True(constraints > 0);

        for (var round = 0; round < 3; round++)
        {
            // Link 0 carries no joint, so the joints case skips i = 0 here and in the enabling
            // loop below.
            for (var i = 0; i < 3; i++)
            {
                if (away == "objects")
                    bodies[i].GameObject.SetActive(false);
                else if (away == "bodies")
                    bodies[i].Enabled = false;
                else if (i > 0)
                    joints[i - 1].Enabled = false;
            }
            w.Step();
            if (away == "joints")
            {
                // Switched off means off: the last link, thrown, leaves the chain.
                bodies[2].Velocity = new Vector3(8, 0, 0);
                w.Step(20);
                Assert.True(WorstGap(joints) > 0.5f, $"round {round}: gap {WorstGap(joints)} with the joints off");
            }
            // Back at another place, as the pool puts it, and thrown.
            for (var i = 0; i < 3; i++)
            {
                // Each round moves the chain 10 further along X, to 10, 11 and 12 in the first, so
                // a joint still tied to the old place would show.
                bodies[i].Transform.Position = new Vector3(10 * (round + 1) + i, 3, 0);
                // Clearing the rotation puts the links back in a straight line, so the anchors
                // coincide again before the joints start to hold.
                bodies[i].Transform.Rotation = Quaternion.Identity;
                if (away == "objects")
                    bodies[i].GameObject.SetActive(true);
                else if (away == "bodies")
                    bodies[i].Enabled = true;
                else if (i > 0)
                    joints[i - 1].Enabled = true;
            }
            w.Step();
            foreach (var b in bodies)
                b.Velocity = new Vector3(0, 4, 6);
            w.Step(40);
            Assert.True(WorstGap(joints) < 0.05f, $"round {round}: gap {WorstGap(joints)}");
            // The throw has no X part, so the middle link should stay near its placed X, 11 in the
            // first round, within 0.5 either way.
            Assert.InRange(bodies[1].Transform.Position.X, 10 * (round + 1) + 0.5f, 10 * (round + 1) + 1.5f);
        }
        // Set up again at each enable, on the constraints made first: none made again, none left over.
        Assert.All(joints, j => Assert.Equal(1, j.created));
        // One build at the start and one for each of the three rounds make four.
        Assert.All(joints, j => Assert.Equal(4, j.builds));
        Assert.Equal(constraints, physics.JitterConstraintCount);

        // The middle link holds one joint and is the other's connected body: both go with it.
        w.Runtime.Destroy(bodies[1].GameObject);
        w.Step(30);
        Assert.Equal(0, physics.JitterConstraintCount);
        // With no joint left the last link falls by itself to the ground, whose top is at Y = 0.
        Assert.True(bodies[2].Transform.Position.Y < 1f);
        w.AssertNoExceptions();
    }

    [Fact]
    public void ARagdollChainStaysConnectedAfterTwoSecondsOfFallingAndBeingThrown()
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (bodies, joints) = Chain(w);
        // The first second covers the fall from height 3, which takes about 0.8 s, so the chain is
        // already down when it is thrown.
        w.Step(50);
        foreach (var b in bodies)
            b.Velocity = new Vector3(6, 4, 2);
        w.Step(50);

        foreach (var j in joints)
        {
            var own = j.Transform.TransformPoint(j.Anchor);
            var other = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            Assert.True(Vector3.Distance(own, other) < 0.05f, $"{j.Name} gap {Vector3.Distance(own, other)}");
        }
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            // Above 0 means that no link sank through the ground, and X beyond 1 that even link 0,
            // which started at X = 0, was carried along.
            Assert.True(p.Y > 0f && p.Y < 3f && p.X > 1f, $"{b.Name} at {p}");
        }
        Assert.Equal(new Vector3(0.5f, 0, 0), joints[0].ConnectedAnchor);
        w.AssertNoExceptions();
    }

    [Fact]
    public void AChainMovedAfterItWasMadeButBeforeItsFirstStepHoldsTogetherWhereItWasMoved()
    {
        var w = NewWorld();
        var root = w.Create("root");
        var (bodies, joints) = Chain(w);
        foreach (var b in bodies)
        {
            // All the links are kinematic while they are reparented. Afterwards only link 0 stays
            // so, and it holds up the other two.
            b.IsKinematic = true;
            b.Transform.SetParent(root.Transform, true);
        }
        bodies[1].IsKinematic = false;
        bodies[2].IsKinematic = false;

        // The links move with their root before any step has run, so the joints must hold at the
        // new place. Ties to the old one would show as high speeds or gaps.
        root.Transform.Position = new Vector3(20f, 0f, 5f);
        w.Step(30);

        foreach (var b in bodies)
        {
            Assert.True(float.IsFinite(b.Velocity.X) && b.Velocity.Length() < 20f, $"{b.Name} flies at {b.Velocity}");
            // Link 0 is held at (20, 3, 5) and the others swing below it, so the whole chain stays
            // within 3 of this point.
            Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(21f, 2f, 5f)) < 3f, $"{b.Name} at {b.Transform.Position}");
        }
        foreach (var j in joints)
        {
            var own = j.Transform.TransformPoint(j.Anchor);
            var other = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            Assert.True(Vector3.Distance(own, other) < 0.05f, $"{j.Name} gap {Vector3.Distance(own, other)}");
        }
        w.AssertNoExceptions();
    }

    [Fact]
    public void RewritingAnAnchorWithItsOwnValueKeepsTheJointAndANewValueRebuildsIt()
    {
        var w = NewWorld();
        var (_, joints) = Chain(w);
        var j = joints[0];
        w.Step();
        Assert.Equal(1, j.builds);

        for (var i = 0; i < 10; i++)
        {
            // These self-assignments still run the setters. An equal value must not trigger a
            // rebuild, and writing ConnectedAnchor must not switch off its automatic setup.
            j.Anchor = j.Anchor;
            j.ConnectedAnchor = j.ConnectedAnchor;
            w.Step();
        }
        Assert.Equal(1, j.builds);
        Assert.True(j.AutoConfigureConnectedAnchor);

        // A value that really differs costs one more build, seen after the next step.
        j.Anchor = new Vector3(-0.4f, 0, 0);
        w.Step();
        Assert.Equal(2, j.builds);
    }
}
