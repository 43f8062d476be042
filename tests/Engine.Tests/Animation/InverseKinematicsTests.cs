/*
 * Checks that goals set in an animator's IK callback bend the arm and turn the head of a humanoid
 * figure. A test first steps the world so the clips pose the bones, derives a world-space target
 * from that pose, stores it in the handler's fields and steps again. During that second step the
 * handler passes the target to the animator, and the test then measures the bones.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Animation;

public class InverseKinematicsTests
{
    private sealed class Goals : Component, IAnimatorIkHandler
    {
        public int Calls;
        /// <summary>
        /// Null means the goal is not sent to the animator in that frame, so a test turns on only
        /// what it checks.
        /// </summary>
        public Vector3? Hand;
        public Quaternion? HandRotation;
        public Vector3? Look;

        public void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            var animator = GetComponent<Animator>()!;
            if (Hand is { } hand)
            {
                animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
                animator.SetIKPosition(AvatarIKGoal.RightHand, hand);
            }
            if (HandRotation is { } rotation)
            {
                animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
                animator.SetIKRotation(AvatarIKGoal.RightHand, rotation);
            }
            if (Look is { } look)
            {
                animator.SetLookAtWeight(1f, 0.5f, 1f, 0f, 0f);
                animator.SetLookAtPosition(look);
            }
        }
    }

    private static (TestWorld World, Animator Animator, Goals Goals) Figure()
    {
        var w = new TestWorld();
        var root = w.Create("Figure");
        var avatar = HumanoidRig.Build(root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Avatar = avatar;
        animator.Controller = StickFigureClips.CreateController();
        // The handler finds the animator with GetComponent on its own object, so both must sit on
        // the figure's root.
        var goals = root.AddComponent<Goals>();
        return (w, animator, goals);
    }

    [Fact]
    public void HandlerIsCalledOncePerFrameAndUnsetGoalsLeaveThePose()
    {
        var (w, animator, goals) = Figure();
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        w.Step(5);
        // One call per frame for a controller stepped five times; the single goal frame below
        // brings the count to six, where it stays while the handler is disabled.
        Assert.Equal(5, goals.Calls);

        goals.Hand = hand.Position + new Vector3(0f, 0.3f, 0.3f);
        w.Step();
        Assert.True(Vector3.Distance(goals.Hand.Value, hand.Position) < 1e-3f);

        // Goals reset each frame: once the handler stops setting one, the animation alone places the hand.
        goals.Enabled = false;
        w.Step();
        Assert.True(Vector3.Distance(goals.Hand.Value, hand.Position) > 0.05f);
        Assert.Equal(6, goals.Calls);
        w.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0.25f, 0.2f, 0.25f)]
    [InlineData(0.1f, -0.3f, 0.3f)]
    [InlineData(0.4f, 0.1f, -0.1f)]
    public void TwoBoneGoalPlacesTheHandOnAReachableTarget(float x, float y, float z)
    {
        var (w, animator, goals) = Figure();
        var shoulder = animator.GetBoneTransform(HumanBodyBones.RightUpperArm)!;
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        w.Step();
        // The offsets are about 0.41 to 0.44 long, measured from the shoulder, because reach
        // depends on the distance from there and not from the hand.
        var target = shoulder.Position + new Vector3(x, y, z);
        goals.Hand = target;
        goals.HandRotation = Rotation.Euler(0f, 45f, 90f);
        w.Step();
        Assert.True(Vector3.Distance(target, hand.Position) < 2e-3f, $"hand at {hand.Position}, target {target}");
        Assert.True(Rotation.Angle(goals.HandRotation.Value, hand.Rotation) < 0.5f);
    }

    [Fact]
    public void UnreachableGoalStretchesTheArmStraightTowardsIt()
    {
        var (w, animator, goals) = Figure();
        var shoulder = animator.GetBoneTransform(HumanBodyBones.RightUpperArm)!;
        var elbow = animator.GetBoneTransform(HumanBodyBones.RightLowerArm)!;
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        w.Step();
        // The longest distance the hand can have from the shoulder is the sum of both arm
        // segments. The target lies 3 units away, since (2, 1, 2) has length 3.
        var reach = Vector3.Distance(shoulder.Position, elbow.Position) + Vector3.Distance(elbow.Position, hand.Position);
        goals.Hand = shoulder.Position + new Vector3(2f, 1f, 2f);
        w.Step();
        // Taken after the step, because the animation may have moved the shoulder since the target
        // was set.
        var toTarget = Vector3.Normalize(goals.Hand.Value - shoulder.Position);
        Assert.Equal(reach, Vector3.Distance(shoulder.Position, hand.Position), 2);
        Assert.True(MathUtil.Angle(toTarget, hand.Position - shoulder.Position) < 1f);
        // Hand and elbow both lying on the line to the target shows that the arm is straight, not
        // merely pointing the right way.
        Assert.True(MathUtil.Angle(toTarget, elbow.Position - shoulder.Position) < 1f);
    }

    [Fact]
    public void LookAtTurnsTheHeadTowardsTheTarget()
    {
        var (w, animator, goals) = Figure();
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        w.Step();
        var target = head.Position + new Vector3(3f, 1f, 1f);
        var before = MathUtil.Angle(head.Forward, target - head.Position);
        // Guards the test itself: if the head already faced the target, the final check would pass
        // without any look-at.
        Assert.True(before > 45f);

        goals.Look = target;
        w.Step();
        Assert.True(MathUtil.Angle(head.Forward, target - head.Position) < 1f);
    }
}
