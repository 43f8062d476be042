/*
 * Builds in code the boss robot's two animation clips and the controller that switches between
 * them. BossRobot calls CreateController in its Awake when its animator has none, and each
 * exploding laser then sets the trigger that starts the flinch. The clips key only parts below the
 * animator's object, because BossRobot tweens that object itself to raise the robot out of the
 * ground. Both clips share the part paths and the hips' rest position, and the flinch ends with
 * the arms where the idle begins.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// The robot's motions over its part paths (below the animator's object): a heavy idle sway, and the flinch that
/// "HitReaction" plays when a laser is destroyed, rocking the body back with the arms flung out.
/// </summary>
public static class RobotClips
{
    public const string IdleState = "Idle";
    public const string HitReactionState = "HitReaction";

    /// <summary>
    /// Paths must match the object names in the robot's hierarchy. They nest, so a turn of the hips
    /// also carries the head and arms, and an arm carries its forearm.
    /// </summary>
    public const string Hips = "Frame/Hips";
    public const string Head = "Frame/Hips/Head";
    public const string ArmLeft = "Frame/Hips/ArmL";
    public const string ArmRight = "Frame/Hips/ArmR";
    public const string ForeLeft = "Frame/Hips/ArmL/ForeL";
    public const string ForeRight = "Frame/Hips/ArmR/ForeR";

    /// <summary>Where the hips sit in the frame when the robot stands still.</summary>
    public static readonly Vector3 HipsRest = new(0f, 3.4f, 0f);

    /// <summary>
    /// Each track's key at 2.4 repeats its key at 0, so the loop closes without a jump; change both
    /// together.
    /// </summary>
    public static AnimationClip Idle()
    {
        var clip = new AnimationClipBuilder("RobotIdle", 2.4f).Looping().Smooth();
        // Keys hold whole local positions, not offsets, hence the added HipsRest: at 1.2 seconds
        // the hips stand at 3.4 + 0.12 = 3.52.
        clip.Position(Hips, 0f, HipsRest).Position(Hips, 1.2f, HipsRest + new Vector3(0f, 0.12f, 0f)).Position(Hips, 2.4f, HipsRest);
        clip.Rotation(Hips, 0f, new Vector3(0f, -3f, 0f)).Rotation(Hips, 1.2f, new Vector3(0f, 3f, 0f)).Rotation(Hips, 2.4f, new Vector3(0f, -3f, 0f));
        // The head turns against the hips: its yaw of 6 on their -3 leaves it facing about 3 to
        // the side.
        clip.Rotation(Head, 0f, new Vector3(2f, 6f, 0f)).Rotation(Head, 1.2f, new Vector3(-2f, -6f, 0f)).Rotation(Head, 2.4f, new Vector3(2f, 6f, 0f));
        clip.Rotation(ArmLeft, 0f, new Vector3(-6f, 0f, -4f)).Rotation(ArmLeft, 1.2f, new Vector3(6f, 0f, -6f)).Rotation(ArmLeft, 2.4f, new Vector3(-6f, 0f, -4f));
        clip.Rotation(ArmRight, 0f, new Vector3(6f, 0f, 4f)).Rotation(ArmRight, 1.2f, new Vector3(-6f, 0f, 6f)).Rotation(ArmRight, 2.4f, new Vector3(6f, 0f, 4f));
        clip.Rotation(ForeLeft, 0f, new Vector3(-10f, 0f, 0f)).Rotation(ForeLeft, 1.2f, new Vector3(-16f, 0f, 0f)).Rotation(ForeLeft, 2.4f, new Vector3(-10f, 0f, 0f));
        clip.Rotation(ForeRight, 0f, new Vector3(-16f, 0f, 0f)).Rotation(ForeRight, 1.2f, new Vector3(-10f, 0f, 0f)).Rotation(ForeRight, 2.4f, new Vector3(-16f, 0f, 0f));
        return clip.Build();
    }

    public static AnimationClip HitReaction()
    {
        var clip = new AnimationClipBuilder("RobotHitReaction", 0.9f).Smooth();
        clip.Position(Hips, 0f, HipsRest).Position(Hips, 0.15f, HipsRest + new Vector3(0f, 0.3f, -0.5f)).Position(Hips, 0.9f, HipsRest);
        clip.Rotation(Hips, 0f, Vector3.Zero).Rotation(Hips, 0.15f, new Vector3(-16f, 8f, 4f)).Rotation(Hips, 0.45f, new Vector3(-8f, -4f, -2f)).Rotation(Hips, 0.9f, Vector3.Zero);
        clip.Rotation(Head, 0f, Vector3.Zero).Rotation(Head, 0.12f, new Vector3(-25f, -15f, 10f)).Rotation(Head, 0.5f, new Vector3(5f, 5f, -4f)).Rotation(Head, 0.9f, Vector3.Zero);
        // The last keys of the arms and forearms equal the idle's first ones, such as (-6, 0, -4)
        // here, so the blend back hardly moves them. Keep them in step with Idle.
        clip.Rotation(ArmLeft, 0f, Vector3.Zero).Rotation(ArmLeft, 0.15f, new Vector3(-30f, 0f, -40f)).Rotation(ArmLeft, 0.9f, new Vector3(-6f, 0f, -4f));
        clip.Rotation(ArmRight, 0f, Vector3.Zero).Rotation(ArmRight, 0.15f, new Vector3(-30f, 0f, 40f)).Rotation(ArmRight, 0.9f, new Vector3(6f, 0f, 4f));
        clip.Rotation(ForeLeft, 0f, Vector3.Zero).Rotation(ForeLeft, 0.15f, new Vector3(-45f, 0f, 0f)).Rotation(ForeLeft, 0.9f, new Vector3(-10f, 0f, 0f));
        clip.Rotation(ForeRight, 0f, Vector3.Zero).Rotation(ForeRight, 0.15f, new Vector3(-45f, 0f, 0f)).Rotation(ForeRight, 0.9f, new Vector3(-16f, 0f, 0f));
        return clip.Build();
    }

    /// <summary>A controller of its own for each robot: idle, and the flinch on "HitReaction", back to idle at its end.</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController { Name = "BossRobot" };
        controller.AddParameter(BossRobot.HitReactionTrigger, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer();
        layer.AddState(IdleState, Idle());
        layer.AddState(HitReactionState, HitReaction());
        // Transition to self lets a laser destroyed during a flinch start the flinch over.
        layer.AddAnyStateTransition(HitReactionState).When(BossRobot.HitReactionTrigger).Over(0.08f, true).CanTransitionToSelf = true;
        // Index 1 is the flinch only because it is added second; reordering the AddState calls
        // would put this exit on the wrong state.
        layer.States[1].AddTransition(IdleState).AtExitTime(0.95f).Over(0.2f, true);
        return controller;
    }
}
