using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>Turns a character's head towards a target (the player's camera) in the animator's IK pass.</summary>
public sealed class LookAtTarget : Component
{
    public Animator? animator;
    public Vector3 lookOffset;
    public Transform? lookAtTarget;
    public bool canLookAt;
    public float weight;

    public void SetIKTarget(Transform target) => lookAtTarget = target;

    public void CanLookAt(bool value) => canLookAt = value;
}
