using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Hands;

/// <summary>
/// Puts a character's hands on a target (a shooter's gun grip) in the animator's IK pass; it must sit on the
/// animator's own object, where the pass looks for handlers. The hold fades in and drops at once.
/// </summary>
public sealed class GunHoldIK : Component, IAnimatorIkHandler
{
    /// <summary>Share of the remaining way to a full hold covered per second.</summary>
    public const float WeightRate = 2f;

    public Animator? animator;
    public Transform? handsIKTarget;
    public bool canHold;
    public float weight;

    public void CanHold(bool value) => canHold = value;

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null || !animator.IsAlive || !canHold)
        {
            weight = 0f;
            return;
        }
        weight = MathUtil.Lerp(weight, 1f, WeightRate * Time.DeltaTime);
        if (handsIKTarget == null)
            return;
        var position = handsIKTarget.Position;
        var rotation = handsIKTarget.Rotation;
        Hold(animator, AvatarIKGoal.LeftHand, position, rotation, weight);
        Hold(animator, AvatarIKGoal.RightHand, position, rotation, weight);
    }

    private static void Hold(Animator a, AvatarIKGoal goal, Vector3 position, Quaternion rotation, float w)
    {
        a.SetIKPositionWeight(goal, w);
        a.SetIKRotationWeight(goal, w);
        a.SetIKPosition(goal, position);
        a.SetIKRotation(goal, rotation);
    }
}
