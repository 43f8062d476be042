/*
 * Covers two animation behaviours that share KindsArena and the code-built figure. The hostage
 * test raises the hub's OnPointPassed by hand and watches the Dance parameter and state. The look
 * test switches LookAtTarget on and off and compares its weight, and the angle between head and
 * target, with values measured at rest.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Kinds;

[Collection(GameStateCollection.Name)]
public class HostageAndLookTests
{
    [Fact]
    public void AHostageDancesAtEveryClearedPointNotOnlyItsOwn()
    {
        var arena = new KindsArena();
        var own = arena.AddPoint("Own");
        var other = arena.AddPoint("Other");
        var hostage = arena.World.Add<Hostage>("Hostage", own.Transform);
        hostage.animator = RagdollFigure.NewAnimated(arena.World, "Body", hostage.Transform);
        arena.World.Step();

        Assert.False(hostage.animator.GetBool(AnimatorHashes.Dance));
        // The hostage stands under "Own", so passing "Other" shows that it does not filter by its
        // parent point.
        arena.World.Observer().OnPointPassed(other);
        Assert.True(hostage.animator.GetBool(AnimatorHashes.Dance));
        arena.World.StepSeconds(0.5f);
        Assert.Equal(AnimatorHashes.Dance, hostage.animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        // Clears the parameter first; otherwise the check below could pass on what the first point
        // left behind.
        hostage.animator.ResetTrigger(AnimatorHashes.Dance);
        arena.World.Observer().OnPointPassed(own);
        Assert.True(hostage.animator.GetBool(AnimatorHashes.Dance));
    }

    [Fact]
    public void TheHeadTurnsToTheTargetEasingInAndLetsGoAtOnce()
    {
        var arena = new KindsArena();
        var animator = RagdollFigure.NewAnimated(arena.World, "Figure");
        var look = animator.GameObject.AddComponent<LookAtTarget>();
        look.animator = animator;
        var target = arena.World.Create("Target").Transform;
        target.Position = new Vector3(4f, 1.6f, 1f);
        look.SetIKTarget(target);
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        arena.World.Step(2);
        // The resting angle is the baseline: the head must later come at least 20 degrees closer
        // to the target than this.
        var restFacing = AngleToTarget(head, target);

        look.CanLookAt(true);
        arena.World.Step(6);
        // Sampled after six frames, when the weight must have left zero but not passed half, which
        // rules out a jump to full weight.
        var easing = look.weight;
        arena.World.StepSeconds(2f);

        Assert.InRange(easing, 0.05f, 0.5f);
        Assert.True(look.weight > 0.95f, $"weight {look.weight}");
        Assert.True(AngleToTarget(head, target) < restFacing - 20f, $"head {AngleToTarget(head, target)} deg off the target, {restFacing} at rest");

        look.CanLookAt(false);
        // One step is enough for the weight to be exactly zero, so letting go has no easing.
        arena.World.Step();
        Assert.Equal(0f, look.weight);
    }

    private static float AngleToTarget(Palmstorm.Engine.Objects.Transform head, Palmstorm.Engine.Objects.Transform target) =>
        Palmstorm.Engine.Mathematics.MathUtil.Angle(head.Forward, target.Position - head.Position);
}
