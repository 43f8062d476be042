/*
 * Checks that the gun hold blends an animated figure's hands onto a grip while holding is allowed
 * and lets go within one frame when it is not. The test follows the component's weight and the
 * animator's IK weights together, then measures where the hand bones really end up.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies;

namespace Palmstorm.Game.Tests.Hands;

[Collection(GameStateCollection.Name)]
public class GunHoldIKTests
{
    [Fact]
    public void TheHoldFadesInAtTwiceTheFrameTimeDrawsBothHandsToTheGripAndDropsAtOnce()
    {
        var world = new TestWorld();
        var animator = RagdollFigure.NewAnimated(world, "Shooter");
        var grip = world.Create("Grip").Transform;
        grip.Position = new Vector3(0f, 1.25f, 0.35f);
        var ik = animator.GameObject.AddComponent<GunHoldIK>();
        ik.animator = animator;
        ik.handsIKTarget = grip;
        world.Step();
        // Kept from before the hold, to show later that the hand returns to its animated place.
        var freeHand = animator.GetBoneTransform(HumanBodyBones.RightHand)!.Position;

        ik.CanHold(true);
        var expected = 0f;
        for (var frame = 0; frame < 3; frame++)
        {
            world.Step();
            // Each frame closes 2/60 of the remaining gap to 1, so the weight runs 0.0333, 0.0656,
            // 0.0967 and slows as it nears full.
            expected += (1f - expected) * 2f / 60f;
            Assert.Equal(expected, ik.weight, 5);
            Assert.Equal(expected, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand), 5);
            Assert.Equal(expected, animator.GetIKRotationWeight(AvatarIKGoal.RightHand), 5);
        }

        // That slowing approach needs a few seconds before the weight passes 0.99 and the hands
        // can be measured at the grip.
        world.StepSeconds(4f);
        Assert.True(ik.weight > 0.99f);
        foreach (var bone in new[] { HumanBodyBones.LeftHand, HumanBodyBones.RightHand })
            Assert.True(Vector3.Distance(grip.Position, animator.GetBoneTransform(bone)!.Position) < 0.03f, bone.ToString());

        ik.CanHold(false);
        world.Step();
        Assert.Equal(0f, ik.weight);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.True(Vector3.Distance(freeHand, animator.GetBoneTransform(HumanBodyBones.RightHand)!.Position) < 0.05f);
        world.AssertNoExceptions();
    }
}
