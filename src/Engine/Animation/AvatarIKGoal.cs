/*
 * Names the four limb ends, two feet and two hands, an IK goal can refer to.
 */
namespace Palmstorm.Engine.Animation;

public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
