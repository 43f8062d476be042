using System.Numerics;
using Palmstorm.Engine.Animation;

namespace Palmstorm.Game.Hands.Model;

/// <summary>
/// The hands' motions as keyed bone rotations, and their controller: "Pose" blends the relaxed idle hand (0)
/// into the spread, palm-forward push (1) by "GeneralHandsPose"; "TapAttack" thrusts the hand forward and back
/// and returns to "Pose".
/// </summary>
public static class HandClips
{
    public const string PoseState = "Pose";
    public const string TapAttackState = "TapAttack";

    private static readonly Lock Gate = new();
    private static AnimatorController? right;
    private static AnimatorController? left;

    // Relaxed: fingers pointing ahead and a little inwards, palms turned towards each other, fingers curled.
    internal static readonly HandPose Relaxed = new(new Vector3(0.095f, -0.05f, 0f), new Vector3(-0.35f, 0.42f, 1f),
        new Vector3(-0.1f, 0.18f, 1f), new Vector3(-1f, -0.35f, 0.1f), 1f, 2f, 25f);

    // Pushing: fingers up and spread, palms facing the enemies.
    internal static readonly HandPose Push = new(new Vector3(0.1f, 0.005f, 0.07f), new Vector3(-0.3f, 0.55f, 1f),
        new Vector3(0.12f, 1f, 0.2f), new Vector3(0.05f, -0.2f, 1f), -0.12f, 9f, 38f);

    // The far end of a tap: the palm shoved straight ahead.
    internal static readonly HandPose Thrust = new(new Vector3(0.085f, 0.015f, 0.15f), new Vector3(-0.22f, 0.4f, 1f),
        new Vector3(0.05f, 1f, 0.12f), new Vector3(0f, -0.1f, 1f), 0.05f, 6f, 34f);

    /// <summary>Slow breathing around the relaxed pose.</summary>
    public static AnimationClip Idle(HandSide side)
    {
        var clip = new AnimationClipBuilder("HandsIdle", 2.4f).Looping().Smooth();
        Relaxed.Key(clip, 0f, side);
        (Relaxed with { Wrist = Relaxed.Wrist + new Vector3(0f, 0.006f, 0.004f), Curl = 1.12f }).Key(clip, 1.2f, side);
        Relaxed.Key(clip, 2.4f, side);
        return clip.Build();
    }

    /// <summary>The push, straining a little while the power pours out.</summary>
    public static AnimationClip Action(HandSide side)
    {
        var clip = new AnimationClipBuilder("HandsAction", 0.5f).Looping().Smooth();
        Push.Key(clip, 0f, side);
        (Push with { Wrist = Push.Wrist + new Vector3(0f, 0f, 0.008f), Spread = Push.Spread + 2f }).Key(clip, 0.25f, side);
        Push.Key(clip, 0.5f, side);
        return clip.Build();
    }

    /// <summary>A quick shove forward from the relaxed pose and back.</summary>
    public static AnimationClip Tap(HandSide side)
    {
        var clip = new AnimationClipBuilder("HandsTapAttack", 0.4f).Smooth();
        Relaxed.Key(clip, 0f, side);
        Thrust.Key(clip, 0.09f, side);
        Thrust.Key(clip, 0.14f, side);
        Relaxed.Key(clip, 0.4f, side);
        return clip.Build();
    }

    /// <summary>The controller of one hand, shared by every pair of hands built with it.</summary>
    public static AnimatorController Controller(HandSide side)
    {
        lock (Gate)
        {
            if (side == HandSide.Right)
                return right ??= CreateController(side);
            return left ??= CreateController(side);
        }
    }

    private static AnimatorController CreateController(HandSide side)
    {
        var c = new AnimatorController { Name = side == HandSide.Right ? "RightHand" : "LeftHand" };
        c.AddParameter(HandsAnimation.PoseParameter, AnimatorControllerParameterType.Float)
            .AddParameter(HandsAnimation.TapAttackTrigger, AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer();
        layer.AddState(PoseState, new BlendTree1D { Parameter = HandsAnimation.PoseParameter }.Add(Idle(side), 0f).Add(Action(side), 1f));
        layer.AddState(TapAttackState, Tap(side));
        layer.AddAnyStateTransition(TapAttackState).When(HandsAnimation.TapAttackTrigger).Over(0.04f, true).CanTransitionToSelf = true;
        layer.States[1].AddTransition(PoseState).AtExitTime(0.92f).Over(0.08f, true);
        return c;
    }
}
