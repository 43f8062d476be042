/*
 * Checks the hands that HandModel builds in code for SkinnedHands: their bones, fingertip places
 * and cuffs, the idle and action poses, the tap thrust and the result of copying them. Build puts
 * both components on one object and steps the world once, after which the animators and arrays are
 * ready to use. Poses are judged from bone positions and directions in the world, so a change to a
 * clip or to the skeleton shows up here.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Hands.Model;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hands;

[Collection(GameStateCollection.Name)]
public class HandModelTests
{
    private static readonly string[] Fingers = ["Index", "Middle", "Ring", "Little", "Thumb"];

    /// <summary>
    /// The model is passed in ready-made so its skin and cuff materials are set before it joins the
    /// object. The step must come before the hands are read, since it lets the components finish
    /// their set-up.
    /// </summary>
    private static (TestWorld World, SkinnedHands Hands, HandModel Model) Build()
    {
        var world = new TestWorld();
        var go = world.Create("Hands");
        var hands = go.AddComponent<SkinnedHands>();
        var model = (HandModel)go.AddComponent(new HandModel { skin = HandsRig.SkinMaterial, cuff = new Material("Cuff") });
        world.Step();
        return (world, hands, model);
    }

    private static Transform Wrist(Animator hand) => hand.Transform.Find("Forearm/Wrist")!;

    /// <summary>
    /// Follows the bone chain by name, for example Index1, Index2, Index3, IndexTip. A missing bone
    /// comes back as null in spite of the operator, which is why the first test checks each tip.
    /// </summary>
    private static Transform Tip(Animator hand, string finger) =>
        hand.Transform.Find($"Forearm/Wrist/{finger}1/{finger}2/{finger}3/{finger}Tip")!;

    [Fact]
    public void TheModelGivesTheSkinTwoAnimatedHandsFingertipPlacesAndPlainCuffs()
    {
        var (world, hands, model) = Build();

        // Right comes before left, and the pose test relies on this order when it sets both
        // animators by index.
        Assert.Equal([model.RightHand!, model.LeftHand!], hands.hands);
        foreach (var hand in hands.hands)
        {
            Assert.True(hand.HasController);
            foreach (var finger in Fingers)
                Assert.NotNull(Tip(hand, finger));
        }
        // Tips pair up right, left, so a gun's first two effects land one on each hand.
        Assert.Equal(10, hands.effectsPlaces.Length);
        for (var i = 0; i < hands.effectsPlaces.Length; i++)
            Assert.True(hands.effectsPlaces[i].IsChildOf((i % 2 == 0 ? model.RightHand! : model.LeftHand!).Transform), $"place {i}");
        Assert.Same(Tip(model.RightHand!, "Middle"), hands.effectsPlaces[0]);
        Assert.Equal(2, hands.colorChangeable.Length);
        Assert.All(hands.colorChangeable, r => Assert.Null(r.SharedMaterial!.MainTexture));
        world.AssertNoExceptions();
    }

    [Fact]
    public void IdleHandsPointAheadPalmsInwardsAndTheActionPoseRaisesThemPalmsForwardMirrored()
    {
        var (world, hands, model) = Build();
        var right = model.RightHand!;
        var left = model.LeftHand!;

        // The vector from wrist to middle fingertip gives the pointing direction, and the wrist's
        // local Z axis serves as the palm's facing.
        var finger = Tip(right, "Middle").Position - Wrist(right).Position;
        var palm = Wrist(right).TransformDirection(Vector3.UnitZ);
        // Requiring twice as much Z as Y keeps the fingers within about 27 degrees of level; the
        // action pose below uses the same ratio with the axes swapped.
        Assert.True(finger.Z > 2f * MathF.Abs(finger.Y), $"idle fingers point ahead: {finger}");
        Assert.True(palm.X < -0.7f, $"idle right palm faces the middle: {palm}");

        hands.hands[0].SetFloat(HandsAnimation.PoseParameter, 1f);
        hands.hands[1].SetFloat(HandsAnimation.PoseParameter, 1f);
        world.Step();
        finger = Tip(right, "Middle").Position - Wrist(right).Position;
        palm = Wrist(right).TransformDirection(Vector3.UnitZ);
        Assert.True(finger.Y > 2f * MathF.Abs(finger.Z), $"action fingers point up: {finger}");
        Assert.True(palm.Z > 0.9f, $"action palm faces ahead: {palm}");
        var spread = Vector3.Distance(Tip(right, "Index").Position, Tip(right, "Little").Position);
        Assert.True(spread > 0.07f, $"fingers spread: {spread}");

        // Negating X reflects the right hand across the middle plane, so a right tip at (0.2, y,
        // z) must have its left partner at (-0.2, y, z).
        foreach (var name in Fingers)
        {
            var r = Tip(right, name).Position;
            var l = Tip(left, name).Position;
            Assert.True(Vector3.Distance(new Vector3(-r.X, r.Y, r.Z), l) < 1e-4f, name);
        }
        world.AssertNoExceptions();
    }

    [Fact]
    public void TapAttackThrustsTheHandForwardAndBack()
    {
        var (world, hands, model) = Build();
        var wrist = Wrist(model.RightHand!);
        // Lets the idle pose settle first, because both the thrust and the return are measured
        // from this position.
        world.Step(10);
        var rest = wrist.Position;

        hands.AnimateShot();
        // Keeps the largest forward offset over the twelve frames, so the test does not depend on
        // which frame holds the peak.
        var furthest = 0f;
        for (var frame = 0; frame < 12; frame++)
        {
            world.Step();
            furthest = MathF.Max(furthest, wrist.Position.Z - rest.Z);
        }
        Assert.True(furthest > 0.1f, $"thrust {furthest}");

        world.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(rest, wrist.Position) < 0.01f);
        // The position alone could match in passing; the state name shows that the animator has
        // really gone back to its pose.
        Assert.True(model.RightHand!.GetCurrentAnimatorStateInfo(0).IsName(HandClips.PoseState));
        world.AssertNoExceptions();
    }

    [Fact]
    public void ACopyOfBuiltHandsKeepsOneModelAndItsOwnAnimators()
    {
        var (world, hands, _) = Build();

        var copy = world.Runtime.Instantiate(hands.GameObject);
        // The copy already contains the built model, and this step gives it the chance to build a
        // second one, which the count below must rule out.
        world.Step();

        var models = 0;
        for (var i = 0; i < copy.Transform.ChildCount; i++)
            models += copy.Transform.GetChild(i).GameObject.Name == HandModel.ModelName ? 1 : 0;
        Assert.Equal(1, models);
        var copied = copy.GetComponent<SkinnedHands>()!;
        // Arrays that still pointed at the source hands would make the copy animate the wrong
        // object, so each entry must lie under the copy.
        Assert.All(copied.hands, a => Assert.True(a.Transform.IsChildOf(copy.Transform)));
        Assert.All(copied.effectsPlaces, t => Assert.True(t.IsChildOf(copy.Transform)));
        world.AssertNoExceptions();
    }
}
