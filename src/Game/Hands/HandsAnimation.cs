using Palmstorm.Engine.Animation;

namespace Palmstorm.Game.Hands;

/// <summary>The animation parameters every hand skin's animators answer to.</summary>
public static class HandsAnimation
{
    /// <summary>Float: 0 the idle pose, 1 the action pose.</summary>
    public const string PoseParameter = "GeneralHandsPose";

    /// <summary>Trigger: the tap-shot thrust.</summary>
    public const string TapAttackTrigger = "TapAttack";

    public static readonly int Pose = Animator.StringToHash(PoseParameter);

    public static readonly int TapAttack = Animator.StringToHash(TapAttackTrigger);
}
