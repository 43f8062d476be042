/*
 * Drives the combined hands through pointer input: a long hold sends the right hand out, a short
 * tap throws the left. The constructor builds a fresh world for each test, with a separate rig per
 * hand, and keeps the hands' parents, since those are the transforms that move. The tests sample
 * local positions at chosen moments and compare them with home, which is zero, and with the action
 * place.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Hands.Combined;
using Palmstorm.Game.Hands.Model;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hands.Skins;

[Collection(GameStateCollection.Name)]
public class CombinedHandsTests
{
    private readonly TestWorld world = new();
    private readonly TelekiFireLightningHands hands;
    private readonly Transform right;
    private readonly Transform left;

    public CombinedHandsTests()
    {
        world.Runtime.Tweens.DefaultEase = Ease.Linear;
        var root = world.Create("Hands");
        // The root stays inactive while it is being built, so the component wakes with its places
        // set and both hand models present.
        root.SetActive(false);
        hands = root.AddComponent<TelekiFireLightningHands>();
        hands.idlePlace = world.Create("Idle", root.Transform).Transform;
        hands.actionPlace = world.Create("Action", root.Transform).Transform;
        hands.actionPlace.LocalPosition = new Vector3(0f, -0.1f, 0.3f);
        var rightRig = world.Create("RightRig", root.Transform);
        rightRig.AddComponent<HandModel>().left = false;
        var leftRig = world.Create("LeftRig", root.Transform);
        leftRig.AddComponent<HandModel>().right = false;
        root.SetActive(true);
        world.Step();
        right = hands.rightHand!.Transform.Parent!;
        left = hands.leftHand!.Transform.Parent!;
    }

    [Fact]
    public void AHoldPastTheDelayReachesTheRightHandOutAndTheReleasePullsItBack()
    {
        Assert.NotSame(right, left);
        world.Input.PointerDown(Vector2.Zero);
        // Three frames are still inside the hold delay, so the right hand must be near home: under
        // 0.02 of a reach of about 0.316.
        world.Step(3);
        var stillHome = right.LocalPosition;
        world.Step(120);
        var reached = right.LocalPosition;
        // The pose has to be read before the release, because it is back at 0 by the end.
        var pose = hands.rightHand!.GetFloat(HandsAnimation.Pose);
        world.Input.PointerUp();
        world.Step(120);

        Assert.True(stillHome.Length() < 0.02f, "the hand moved before the hold was past its delay");
        Assert.True(Vector3.Distance(reached, hands.actionPlace!.LocalPosition) < 0.005f);
        Assert.Equal(1f, pose);
        Assert.True(right.LocalPosition.Length() < 0.005f);
        Assert.Equal(0f, hands.rightHand.GetFloat(HandsAnimation.Pose));
        Assert.True(left.LocalPosition.Length() < 1e-4f, "a hold threw the left hand");
    }

    [Fact]
    public void ATapThrowsTheLeftHandOutForHalfASecondAndBack()
    {
        world.Input.PointerDown(Vector2.Zero);
        world.Step(2);
        world.Input.PointerUp();
        // The hand must be fully out 0.55 s after the release and home again by 1.15 s.
        world.StepSeconds(0.3f + 0.25f);
        var outThere = left.LocalPosition;
        world.StepSeconds(0.25f + 0.35f);

        Assert.True(Vector3.Distance(outThere, hands.actionPlace!.LocalPosition) < 1e-3f);
        Assert.True(left.LocalPosition.Length() < 1e-3f);
        Assert.True(right.LocalPosition.Length() < 0.02f);
        world.AssertNoExceptions();
    }
}
