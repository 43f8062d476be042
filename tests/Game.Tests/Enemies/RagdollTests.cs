/*
 * Checks the life of a ragdoll from knock-down to recovery by stepping a simulated world and
 * reading bodies, joints, bones and animator state. Tests build a RagdollFigure, call
 * EnableRagdoll, let physics run or pose the bones by hand, then call StandUp and follow the blend
 * back into animation. Tests of the stand-up choice and placement do not step after EnableRagdoll,
 * so the pose they set is the one StandUp reads. The others step long enough for the fall, the
 * blend or the whole stand-up state to finish.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the
/// animator hashes are static and each new figure caches them again.
/// </summary>
[Collection(GameStateCollection.Name)]
public class RagdollTests
{
    [Fact]
    public void KnockingDownFreesEveryBodyStopsTheAnimatorAndDetachesTheBody()
    {
        var f = new RagdollFigure();
        f.World.Step(10);
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.True(b.IsKinematic));
        Assert.All(f.Ragdoll.RagdollColliders, c => Assert.False(c.Enabled));
        // Ten joints for eleven bodies: each body but one hangs on another, so the figure forms a
        // single tree.
        Assert.Equal(11, f.Ragdoll.RagdollBodies.Count);
        Assert.Equal(10, f.Ragdoll.RagdollJoints.Count);

        f.Ragdoll.EnableRagdoll();

        Assert.True(f.Ragdoll.IsRagdollActive);
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.False(b.IsKinematic));
        Assert.All(f.Ragdoll.RagdollColliders, c => Assert.True(c.Enabled));
        Assert.False(f.Animator.Enabled);
        Assert.False(f.Enemy.GameObject.GetComponent<Collider>()!.Enabled);
        Assert.Null(f.Animator.Transform.Parent);
        f.World.AssertNoExceptions();
    }

    [Fact]
    public void AKnockedDownFigureFallsAndSettlesOnTheGroundInOnePiece()
    {
        var f = new RagdollFigure();
        f.World.Step(10);
        f.Ragdoll.EnableRagdoll();
        f.Ragdoll.SetVelocities(new Vector3(0f, 1f, 3f));
        // Four seconds leave time to fall and come to rest, so the speed limit below tests
        // settling and not the fall itself.
        f.World.StepSeconds(4f);

        var hips = f.Bone(HumanBodyBones.Hips).Position;
        Assert.True(hips.Y < 0.4f, $"hips at {hips}: the figure did not fall");
        Assert.True(hips.Z > 0.2f, $"hips at {hips}: the push did not move the figure");
        foreach (var body in f.Ragdoll.RagdollBodies)
        {
            // The range lets a body sink 5 cm into the slab at height 0 and rest on top of other
            // limbs, but catches one that fell through or stayed upright.
            var p = body.Transform.Position;
            Assert.True(p.Y > -0.05f && p.Y < 0.6f, $"{body.Name} at {p}");
            Assert.True(body.Speed < 0.3f, $"{body.Name} still moving at {body.Speed}");
        }
        foreach (var j in f.Ragdoll.RagdollJoints)
        {
            // Both anchors describe the same point of the joint, each in its own body's space;
            // taken to world space, their distance shows how far the solver let the joint come
            // apart.
            var gap = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor));
            Assert.True(gap < 0.05f, $"{j.Name} gap {gap}");
            // Every bone starts with the rotation of its parent, so the bend is the angle between their bone axes.
            var bend = MathUtil.Angle(j.Transform.TransformDirection(j.Axis), j.ConnectedBody.Transform.TransformDirection(j.Axis));
            // The 8° on top of the limit allow for a solver that holds the cone only
            // approximately: with a limit of 30°, a bend of 37° would pass and 39° fail.
            Assert.True(bend < j.Swing1Limit + 8f, $"{j.Name} bent {bend}° past its {j.Swing1Limit}° cone");
        }
        f.World.AssertNoExceptions();
    }

    // Thigh directions seen from above (x east, z north), and the stand-up they lead to.
    // A body that lies still sleeps: its joints and ground contacts then cost nothing, and fights leave many.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 3f)]
    [InlineData(-2f, 1.5f)]
    public void AFallenFigureFallsAsleepSoonAfterItLands(float up, float forward)
    {
        var f = new RagdollFigure();
        f.World.Step(10);
        f.Ragdoll.EnableRagdoll();
        f.Ragdoll.SetVelocities(new Vector3(0f, up, forward));
        // One step after the knock-down the bodies must still be awake; otherwise the loop below
        // would end at once and the time limit would prove nothing.
        f.World.Step();
        Assert.False(AllAsleep(f));
        var seconds = 0f;
        // Time is sampled in tenths of a second, and the cap of 8 s ends the loop for a figure
        // that never sleeps, so the test fails with a message and does not hang.
        while (!AllAsleep(f) && seconds < 8f)
        {
            f.World.StepSeconds(0.1f);
            seconds += 0.1f;
        }
        // It lands after about two seconds; a forearm rolling on its capsule kept the whole body awake for three more.
        Assert.True(seconds < 4f, $"still awake after {seconds} s");
        // Falling asleep early is only good once the figure is down; a ragdoll that slept while
        // upright would pass the time limit too.
        Assert.True(f.Bone(HumanBodyBones.Hips).Position.Y < 0.4f, "asleep before it fell");
        f.World.AssertNoExceptions();
    }

    /// <summary>
    /// A single waking body makes the answer false, since the joints tie the whole figure together.
    /// An empty list would count as asleep.
    /// </summary>
    private static bool AllAsleep(RagdollFigure f)
    {
        foreach (var body in f.Ragdoll.RagdollBodies)
        {
            if (!body.IsSleeping)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The rows differ in the turning sense from left to right thigh. The sign of lz * rx - lx * rz
    /// tells them apart: the first row gives 1 * 1 - (-1) * 1 = 2 and stands up from the back, the
    /// second gives -1 - 1 = -2 and stands up from the face.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f, 1f, "StandUpFromBack")]
    [InlineData(-1f, -1f, 1f, -1f, "StandUpFromFace")]
    [InlineData(1f, 1f, 1f, -1f, "StandUpFromBack")]
    [InlineData(1f, -1f, 1f, 1f, "StandUpFromFace")]
    public void TheThighsDecideBetweenBackAndFace(float lx, float lz, float rx, float rz, string expected)
    {
        var f = new RagdollFigure();
        f.Ragdoll.EnableRagdoll();
        var hips = f.Bone(HumanBodyBones.Hips).Position;
        // Only the direction from the hips matters for the choice, so both thighs are put at the
        // same distance, 0.1, and at hip height. No step follows that could move them before
        // StandUp.
        f.Bone(HumanBodyBones.LeftUpperLeg).Position = hips + Vector3.Normalize(new Vector3(lx, 0f, lz)) * 0.1f;
        f.Bone(HumanBodyBones.RightUpperLeg).Position = hips + Vector3.Normalize(new Vector3(rx, 0f, rz)) * 0.1f;

        f.Ragdoll.StandUp();

        Assert.Equal(MathUtil.StringToHash(expected), f.Ragdoll.CurrentStandUpAnimationHash);
        Assert.Equal(MathUtil.StringToHash(expected), f.Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    /// <summary>
    /// Columns: where the front of the hips points, where the head lies, the expected state, and
    /// the direction the root must face afterwards. On the back the root faces away from the head,
    /// on the face it looks towards it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, string, Vector3> LyingPoses => new()
    {
        // front up, head north: on the back, the root turns to face the feet
        { Vector3.UnitY, Vector3.UnitZ, "StandUpFromBack", -Vector3.UnitZ },
        { -Vector3.UnitY, Vector3.UnitZ, "StandUpFromFace", Vector3.UnitZ },
        { Vector3.UnitY, Vector3.UnitX, "StandUpFromBack", -Vector3.UnitX },
        { -Vector3.UnitY, -Vector3.UnitX, "StandUpFromFace", -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(LyingPoses))]
    public void AFigureLyingFaceUpOrDownStandsUpTheMatchingWayWithoutMovingItsPose(Vector3 front, Vector3 headward, string expected, Vector3 facing)
    {
        var f = new RagdollFigure();
        f.World.Step(5);
        f.Ragdoll.EnableRagdoll();
        var hips = f.Bone(HumanBodyBones.Hips);
        // LookRotation maps the bone's forward axis to the front and its up axis to the head, so
        // setting the hips alone lays down the whole figure.
        hips.SetPositionAndRotation(new Vector3(1f, 0.15f, 2f), Rotation.LookRotation(front, headward));
        // The world positions are recorded after posing and before StandUp. The root then moves
        // and turns above these bones, and unless that is compensated the visible body would jump.
        var pose = new Vector3[f.Ragdoll.RagdollBodies.Count];
        for (var i = 0; i < pose.Length; i++)
            pose[i] = f.Ragdoll.RagdollBodies[i].Transform.Position;

        f.Ragdoll.StandUp();

        Assert.Equal(MathUtil.StringToHash(expected), f.Ragdoll.CurrentStandUpAnimationHash);
        Assert.True(Vector3.Distance(facing, f.Enemy.Forward) < 1e-3f, $"enemy faces {f.Enemy.Forward}");
        // The hips lie at (1, 0.15, 2) and the slab's top is at 0, so the root keeps their x and z
        // and takes its height from the ground.
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), f.Enemy.Position) < 1e-3f, $"enemy at {f.Enemy.Position}");
        Assert.Same(f.Enemy, f.Animator.Transform.Parent);
        for (var i = 0; i < pose.Length; i++)
            Assert.True(Vector3.Distance(pose[i], f.Ragdoll.RagdollBodies[i].Transform.Position) < 1e-3f, f.Ragdoll.RagdollBodies[i].Name);
    }

    [Theory]
    [InlineData(0.3f, 0.6f, 0.3f)]
    [InlineData(2f, 2.5f, 2f)]
    [InlineData(-3f, 0.6f, 0f)] // nothing within a unit of the hips: the floor counts as height 0
    public void StandingUpPutsTheRootOnTheGroundUnderTheHips(float groundTop, float hipsHeight, float expectedRootY)
    {
        var f = new RagdollFigure(groundTop: groundTop);
        // No step runs from here to the assertions, so neither gravity nor contacts change the
        // chosen hip height.
        f.Ragdoll.EnableRagdoll();
        var hips = f.Bone(HumanBodyBones.Hips);
        hips.SetPositionAndRotation(new Vector3(-1f, hipsHeight, 0.5f), Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ));

        f.Ragdoll.StandUp();

        Assert.Equal(expectedRootY, f.Animator.Transform.Position.Y, 3);
        Assert.Equal(expectedRootY, f.Enemy.Position.Y, 3);
        // The root changes height beneath the hips, but the hips themselves must stay where they
        // were.
        Assert.Equal(hipsHeight, hips.Position.Y, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 25f)]
    public void TheStandUpBlendsFromTheFallenPoseIntoTheAnimationOverAFifthOfASecond(float frameLength)
    {
        var f = new RagdollFigure(frameLength);
        // This second figure has the same avatar and clips but no ragdoll, so it shows the pure
        // animation pose that the blend should be heading for.
        var reference = RagdollFigure.NewAnimated(f.World, "Reference");
        reference.Transform.Position = new Vector3(5f, 0f, 0f);
        f.World.Step(5);
        f.Ragdoll.EnableRagdoll();
        f.World.StepSeconds(1.5f);

        f.Ragdoll.StandUp();
        // Play comes after StandUp because StandUp chooses the hash. Starting the reference at
        // time 0 keeps both animators on the same frame through the steps below.
        reference.Play(f.Ragdoll.CurrentStandUpAnimationHash, 0, 0f);
        var bones = f.Ragdoll.RagdollBodies;
        // Local rotations are read after StandUp, since turning the root under an unmoved pose
        // changes the local rotation of the bone below it.
        var stored = new Quaternion[bones.Count];
        for (var i = 0; i < stored.Length; i++)
            stored[i] = bones[i].Transform.LocalRotation;

        var elapsed = 0f;
        var sawPartialBlend = false;
        while (f.Ragdoll.IsBlendingToAnimation)
        {
            f.World.Step();
            elapsed += frameLength;
            // The weight of the fallen pose falls from 1 to 0 in 0.2 s. With frames of 1/25 s it
            // is 0.8, 0.6, 0.4, 0.2 and 0 after the first five steps.
            var w = 1f - MathUtil.Clamp01(elapsed * 5f);
            for (var i = 0; i < stored.Length; i++)
            {
                var animated = reference.GetBoneTransform(RagdollBuilderBones[i])!.LocalRotation;
                var expected = Quaternion.Slerp(animated, stored[i], w);
                var angle = Rotation.Angle(expected, bones[i].Transform.LocalRotation);
                Assert.True(angle < 0.5f, $"{bones[i].Name} at {elapsed:0.000}s is {angle}° off the blend");
                // A half-way weight proves a blend only where the two poses really differ, hence
                // the 10° minimum. Without this flag, a pair of nearly equal poses would hide a
                // sudden switch.
                if (w > 0.2f && w < 0.8f && Rotation.Angle(animated, stored[i]) > 10f)
                    sawPartialBlend = true;
            }
            Assert.True(elapsed < 0.2f + frameLength * 1.5f, $"still blending after {elapsed}s");
        }

        // Together with the check in the loop this holds the blend to 0.2 s give or take one and a
        // half frames: 0.14 to 0.26 s at 25 frames per second.
        Assert.True(elapsed > 0.2f - frameLength * 1.5f, $"blend ended after {elapsed}s");
        Assert.True(sawPartialBlend, "no bone was half-way between the fallen pose and the animation");
        f.World.AssertNoExceptions();
    }

    /// <summary>
    /// Index i here must name the same bone as index i of RagdollBodies, because the blend test
    /// pairs the two lists by position.
    /// </summary>
    private static readonly HumanBodyBones[] RagdollBuilderBones = Palmstorm.Game.Enemies.RagdollBuilder.Bones;

    [Fact]
    public void TheRagdollStaysActiveUntilTheStandUpStateIsLeftThenTheBodyIsAnimatedAgain()
    {
        var f = new RagdollFigure();
        var stoodUp = 0;
        f.Ragdoll.OnStandUp += () => stoodUp++;
        f.World.Step(5);
        f.Ragdoll.EnableRagdoll();
        f.World.StepSeconds(1.5f);
        f.Ragdoll.StandUp();

        // One second is past the blend but still inside the stand-up state: the animator drives
        // kinematic bodies, yet the ragdoll counts as active and the event has not fired.
        f.World.StepSeconds(1f);
        Assert.True(f.Ragdoll.IsRagdollActive);
        Assert.Equal(0, stoodUp);
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.True(b.IsKinematic));
        Assert.True(f.Animator.Enabled);
        Assert.True(f.Enemy.GameObject.GetComponent<Collider>()!.Enabled);

        f.World.StepSeconds(2f);
        Assert.False(f.Ragdoll.IsRagdollActive);
        Assert.Equal(1, stoodUp);
        Assert.Equal(AnimatorHashes.Idle, f.Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.True(b.IsKinematic));
        Assert.All(f.Ragdoll.RagdollColliders, c => Assert.False(c.Enabled));
        Assert.Same(f.Enemy, f.Animator.Transform.Parent);
        // A zero local position shows that the detached body is back exactly on its root, with no
        // offset left over from the fall.
        Assert.Equal(Vector3.Zero, f.Animator.Transform.LocalPosition);
        f.World.AssertNoExceptions();
    }

    [Fact]
    public void ABoneTheAnimationDidNotWriteThisFrameKeepsItsBlendedPose()
    {
        var f = new RagdollFigure();
        f.World.Step(5);
        f.Ragdoll.EnableRagdoll();
        f.World.StepSeconds(1.5f);
        f.Ragdoll.StandUp();
        // Four frames of 1/60 s take about 0.067 s, a third of the blend, so the bones hold a
        // mixture of both poses.
        f.World.Step(4);
        var bones = f.Ragdoll.RagdollBodies;
        var blended = new Quaternion[bones.Count];
        for (var i = 0; i < blended.Length; i++)
            blended[i] = bones[i].Transform.LocalRotation;

        // With the animator off, nothing refreshes the bones. Blending again would then start from
        // its own last result and creep towards the fallen pose, so the rotations must stay
        // exactly equal. The four further frames end at about 0.133 s, still within the blend.
        f.Animator.Enabled = false;
        f.World.Step(4);

        Assert.True(f.Ragdoll.IsBlendingToAnimation);
        for (var i = 0; i < blended.Length; i++)
            Assert.Equal(blended[i], bones[i].Transform.LocalRotation);
    }

    [Fact]
    public void KnockedDownAgainWhileStandingUpReportsOnlyTheLastStandUp()
    {
        var f = new RagdollFigure();
        var stoodUp = 0;
        f.Ragdoll.OnStandUp += () => stoodUp++;
        f.World.Step(5);
        f.Ragdoll.EnableRagdoll();
        f.World.StepSeconds(1f);
        f.Ragdoll.StandUp();
        // At 0.8 s the first stand-up is under way and has not reported yet, so the next
        // knock-down has to cancel it.
        f.World.StepSeconds(0.8f);

        f.Ragdoll.EnableRagdoll();
        // Three seconds would have been enough for the first stand-up to finish; a count of 0
        // therefore shows that it was dropped and not merely late.
        f.World.StepSeconds(3f);
        Assert.Equal(0, stoodUp);
        Assert.True(f.Ragdoll.IsRagdollActive);
        Assert.False(f.Ragdoll.IsBlendingToAnimation);
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.False(b.IsKinematic));

        f.Ragdoll.StandUp();
        f.World.StepSeconds(3f);
        Assert.Equal(1, stoodUp);
        Assert.False(f.Ragdoll.IsRagdollActive);
        f.World.AssertNoExceptions();
    }

    [Fact]
    public void VelocityAndFullDisableOperationsWalkEveryBody()
    {
        // High up and without ground, no contact can alter the velocities.
        var f = new RagdollFigure(groundTop: null, at: new Vector3(0f, 5f, 0f));
        f.Ragdoll.EnableRagdoll();
        f.Ragdoll.SetVelocities(new Vector3(1f, 2f, 3f));
        // Read before any step, because gravity would change the value in the first one.
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.Equal(new Vector3(1f, 2f, 3f), b.Velocity));

        f.World.Step(3);
        // Resetting first removes the speed gained in three steps; otherwise the figure would keep
        // drifting after gravity is switched off and spoil the drop measured below.
        f.Ragdoll.ResetVelocities();
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.Equal(Vector3.Zero, b.AngularVelocity));

        f.Ragdoll.FullDisableRagdoll();
        var hips = f.Bone(HumanBodyBones.Hips).Position;
        f.World.StepSeconds(0.5f);
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.False(b.IsKinematic || b.UseGravity));
        Assert.All(f.Ragdoll.RagdollColliders, c => Assert.False(c.Enabled));
        // Half a second of gravity would drop it more than a metre.
        var drop = hips.Y - f.Bone(HumanBodyBones.Hips).Position.Y;
        Assert.True(drop < 0.2f, $"a body without gravity fell {drop} m");
    }

    [Fact]
    public void ACopiedEnemyRagdollsItsOwnBodiesOnly()
    {
        var f = new RagdollFigure();
        // Instantiating copies the built ragdoll as well, so its references to bodies and animator
        // must point into the copy. The three units between the figures keep them from touching.
        var copy = f.World.Runtime.Instantiate(f.Enemy.GameObject, new Vector3(3f, 0f, 0f), Quaternion.Identity)
            .GetComponent<Palmstorm.Game.Enemies.Ragdoll>()!;
        f.World.Step(5);

        copy.EnableRagdoll();
        f.World.StepSeconds(1f);

        // A body still belonging to the first figure would not be below the copy's animator.
        Assert.All(copy.RagdollBodies, b => Assert.True(b.Transform.IsChildOf(copy.Animator!.Transform)));
        Assert.All(copy.RagdollBodies, b => Assert.False(b.IsKinematic));
        Assert.All(f.Ragdoll.RagdollBodies, b => Assert.True(b.IsKinematic));
        Assert.False(f.Ragdoll.IsRagdollActive);
        Assert.True(f.Bone(HumanBodyBones.Hips).Position.Y > 0.8f, "the original fell with its copy");
        Assert.True(copy.Animator!.GetBoneTransform(HumanBodyBones.Hips)!.Position.Y < 0.6f, "the copy did not fall");
        f.World.AssertNoExceptions();
    }

    [Fact]
    public void JointAnchorsAreWrittenBackEveryFrame()
    {
        var f = new RagdollFigure();
        var joint = f.Ragdoll.RagdollJoints[3];
        // Both anchors are saved before they are displaced. One step must bring back exactly these
        // values, so they have to come from stored data and not from the disturbed joint.
        var anchor = joint.Anchor;
        var connected = joint.ConnectedAnchor;
        joint.Anchor = new Vector3(0.3f, 0f, 0f);
        joint.ConnectedAnchor = new Vector3(0f, 0.4f, 0f);

        f.World.Step();

        Assert.Equal(anchor, joint.Anchor);
        Assert.Equal(connected, joint.ConnectedAnchor);
    }
}
