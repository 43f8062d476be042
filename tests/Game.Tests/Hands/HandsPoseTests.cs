/*
 * Checks the timing of the hands' two movements: the draw towards the action pose while firing and
 * the tween back to idle on release. Hold builds a settled rig and fires for a given time through
 * Trigger, which repeats the attack call on each frame. Clearing held just stops those calls, so
 * the tests call PlayIdleAnimation themselves to start the return.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hands;

[Collection(GameStateCollection.Name)]
public class HandsPoseTests
{
    /// <summary>Continuous fire as the guns holder drives it: one attack frame per frame while held.</summary>
    private sealed class Trigger : Component
    {
        public SkinnedHands? hands;
        public bool held;

        protected override void Update()
        {
            if (held)
                hands!.PlayAttackAnimation();
        }
    }

    private static (HandsRig Rig, Trigger Trigger) Hold(float seconds)
    {
        var rig = new HandsRig().Started();
        // The hands must finish gliding to the fire gun's idle place first, or the distances
        // measured later would not start from idle.
        rig.World.StepSeconds(0.6f);
        var trigger = rig.World.Add<Trigger>("Trigger");
        trigger.hands = rig.Standard;
        trigger.held = true;
        rig.World.StepSeconds(seconds);
        return (rig, trigger);
    }

    [Fact]
    public void HoldingDrawsTheHandsIntoTheActionPoseAtFiveTimesTheFrameTime()
    {
        var (rig, _) = Hold(1f / 60f);
        var hands = rig.Standard.Transform;
        var idle = rig.Fire.Places.idlePosition!.Position;
        // Idle Z is 0.4 and action Z is 0.55, so the first frame should reach 0.4 + 0.15 × 5/60 =
        // 0.4125.
        var action = rig.Fire.Places.actionPosition!;
        // One 1/60 s frame covers 5/60 of the way.
        Assert.Equal(Vector3.Lerp(idle, action.Position, 5f / 60f).Z, hands.Position.Z, 4);

        rig.World.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(action.Position, hands.Position) < 0.002f);
        Assert.True(Rotation.Angle(action.Rotation, hands.Rotation) < 0.5f);
        Assert.All(rig.Standard.hands, a => Assert.Equal(1f, a.GetFloat(HandsAnimation.PoseParameter)));
    }

    [Fact]
    public void AReleaseTweensBackToIdleInHalfASecondAndANewHoldKillsThatTweenAtOnce()
    {
        var (rig, trigger) = Hold(2f);
        var hands = rig.Standard.Transform;
        var idle = rig.Fire.Places.idlePosition!;

        trigger.held = false;
        rig.Standard.PlayIdleAnimation();
        Assert.True(rig.Standard.IsReturningToIdle);
        Assert.All(rig.Standard.hands, a => Assert.Equal(0f, a.GetFloat(HandsAnimation.PoseParameter)));
        rig.World.StepSeconds(0.25f);
        Assert.True(Vector3.Distance(idle.LocalPosition, hands.LocalPosition) > 0.005f, "still on the way at 0.25 s");
        // The total is now 0.52 s, just past the half second that the return takes.
        rig.World.StepSeconds(0.27f);
        Assert.True(Vector3.Distance(idle.LocalPosition, hands.LocalPosition) < 1e-4f);
        Assert.True(Rotation.Angle(idle.LocalRotation, hands.LocalRotation) < 0.05f);
        Assert.False(rig.Standard.IsReturningToIdle);

        // Release again, then hold once mid-way: nothing may pull the hands back towards idle afterwards.
        trigger.held = true;
        rig.World.StepSeconds(1f);
        trigger.held = false;
        rig.Standard.PlayIdleAnimation();
        rig.World.StepSeconds(0.15f);
        rig.Standard.PlayAttackAnimation();
        Assert.False(rig.Standard.IsReturningToIdle);
        // With held false, nothing repeats the attack call, so any movement in the next 20 frames
        // could come only from a return tween that survived.
        var (position, rotation) = (hands.LocalPosition, hands.LocalRotation);
        rig.World.Step(20);
        Assert.Equal(position, hands.LocalPosition);
        Assert.Equal(rotation, hands.LocalRotation);
        rig.World.AssertNoExceptions();
    }
}
