/*
 * Plays the stick figure's states through from start to end and checks that the bones stay finite,
 * above the floor and at fixed distances. Each pass sets the normalized time with Play and steps
 * once to apply the pose.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Animation;

public class StickFigureTests
{
    [Theory]
    [InlineData("Idle", 0f)]
    [InlineData("Idle", 1f)]
    [InlineData("Idle", 2f)]
    [InlineData("Attack", 0f)]
    [InlineData("Dance", 0f)]
    [InlineData("HitReaction", 0f)]
    [InlineData("Floating", 0f)]
    [InlineData("StandUpFromBack", 0f)]
    [InlineData("StandUpFromFace", 0f)]
    public void EveryMotionKeepsTheFigureWholeAndAboveTheFloor(string state, float motionValue)
    {
        var w = new TestWorld();
        var root = w.Create("Figure");
        var animator = root.AddComponent<Animator>();
        animator.Avatar = HumanoidRig.Build(root.Transform);
        animator.Controller = StickFigureClips.CreateController();
        animator.SetFloat("MotionValue", motionValue);
        // Measured before any step, so it is the length in the rig as built, and each sampled pose
        // is compared with it.
        var upperArm = Vector3.Distance(animator.GetBoneTransform(HumanBodyBones.LeftUpperArm)!.Position, animator.GetBoneTransform(HumanBodyBones.LeftLowerArm)!.Position);

        for (var i = 0; i <= 10; i++)
        {
            // Eleven samples from 0 to 1 inclusive; dividing by 10f keeps the fraction, which
            // integer division would drop.
            animator.Play(state, 0, i / 10f);
            w.Step();
            // LastBone is the end marker and is not looked up. A bone without a transform fails
            // the test through the null dereference.
            for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++)
            {
                var p = animator.GetBoneTransform(b)!.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b} at {i / 10f}: {p}");
                // The floor is at y 0; bones may dip up to 0.04 below it.
                Assert.True(p.Y > -0.04f, $"{b} sinks to {p.Y:F2} at {i / 10f}");
            }
            // Curves rotate bones; they never stretch a limb.
            var len = Vector3.Distance(animator.GetBoneTransform(HumanBodyBones.LeftUpperArm)!.Position, animator.GetBoneTransform(HumanBodyBones.LeftLowerArm)!.Position);
            Assert.Equal(upperArm, len, 3);
        }
        w.AssertNoExceptions();
    }
}
