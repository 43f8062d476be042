namespace Palmstorm.Engine.Animation;

/// <summary>The humanoid bones an avatar can map to transforms.</summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,

    /// <summary>Number of bones; not a bone.</summary>
    LastBone,
}
