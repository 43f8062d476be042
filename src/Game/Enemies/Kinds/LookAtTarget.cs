using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Turns a character's head towards a target (the player's camera) in the animator's IK pass, easing the look in
/// over about half a second. Sits on the animator's object, where the IK pass looks for it.
/// </summary>
public sealed class LookAtTarget : Component, IAnimatorIkHandler
{
    private const float EaseSpeed = 2f;

    public Animator? animator;
    public Vector3 lookOffset;
    public Transform? lookAtTarget;
    public bool canLookAt;
    public float weight;

    public void SetIKTarget(Transform target) => lookAtTarget = target;

    public void CanLookAt(bool value) => canLookAt = value;

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null || !canLookAt || lookAtTarget == null || !lookAtTarget.GameObject.IsAlive)
        {
            weight = 0f;
            return;
        }
        weight = MathUtil.Lerp(weight, 1f, EaseSpeed * Time.DeltaTime);
        animator.SetLookAtWeight(weight);
        animator.SetLookAtPosition(lookAtTarget.Position + lookOffset);
    }
}
