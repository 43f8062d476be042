using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Hands;

/// <summary>Puts a character's hands on a target (a shooter's gun grip) in the animator's IK pass.</summary>
public sealed class GunHoldIK : Component
{
    public Animator? animator;
    public Transform? handsIKTarget;
    public bool canHold;
    public float weight;

    public void CanHold(bool value) => canHold = value;
}
