using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// Builds the standard stick-figure skeleton (one object per bone, named after the bone) under a root whose
/// origin is between the soles, +Z forward. Every bone starts with an identity local rotation; limbs hang
/// down (-Y) from their joint, so a rotation about X swings a limb forward (negative) or back (positive).
/// </summary>
public static class HumanoidRig
{
    /// <summary>Path of a bone below the root in a built rig.</summary>
    public static string PathOf(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips => "Hips",
        HumanBodyBones.Spine => "Hips/Spine",
        HumanBodyBones.Chest => "Hips/Spine/Chest",
        HumanBodyBones.Neck => "Hips/Spine/Chest/Neck",
        HumanBodyBones.Head => "Hips/Spine/Chest/Neck/Head",
        HumanBodyBones.LeftUpperArm => "Hips/Spine/Chest/LeftUpperArm",
        HumanBodyBones.LeftLowerArm => "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm",
        HumanBodyBones.LeftHand => "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand",
        HumanBodyBones.RightUpperArm => "Hips/Spine/Chest/RightUpperArm",
        HumanBodyBones.RightLowerArm => "Hips/Spine/Chest/RightUpperArm/RightLowerArm",
        HumanBodyBones.RightHand => "Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand",
        HumanBodyBones.LeftUpperLeg => "Hips/LeftUpperLeg",
        HumanBodyBones.LeftLowerLeg => "Hips/LeftUpperLeg/LeftLowerLeg",
        HumanBodyBones.LeftFoot => "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot",
        HumanBodyBones.RightUpperLeg => "Hips/RightUpperLeg",
        HumanBodyBones.RightLowerLeg => "Hips/RightUpperLeg/RightLowerLeg",
        HumanBodyBones.RightFoot => "Hips/RightUpperLeg/RightLowerLeg/RightFoot",
        _ => string.Empty,
    };

    /// <summary>The avatar of a built rig (shared: it holds only paths).</summary>
    public static HumanAvatar CreateAvatar()
    {
        var bones = new HumanBone[(int)HumanBodyBones.LastBone];
        for (var i = 0; i < bones.Length; i++)
            bones[i] = new HumanBone((HumanBodyBones)i, PathOf((HumanBodyBones)i));
        return new HumanAvatar { Name = "StickFigure", Bones = bones };
    }

    /// <summary>Creates the bone objects under root and returns the avatar that maps them.</summary>
    public static HumanAvatar Build(Transform root, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        var scene = root.GameObject.Scene;
        Transform Bone(HumanBodyBones bone, Transform parent, Vector3 local)
        {
            var t = scene.CreateObject(bone.ToString(), parent).Transform;
            t.LocalPosition = local;
            return t;
        }

        var hips = Bone(HumanBodyBones.Hips, root, new Vector3(0f, p.HipHeight, 0f));
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0f, p.Spine, 0f));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0f, p.Chest, 0f));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0f, p.Neck, 0f));
        Bone(HumanBodyBones.Head, neck, new Vector3(0f, p.HeadSize * 0.5f, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            var left = side < 0;
            var upperArm = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, chest,
                new Vector3(side * p.ShoulderHalfWidth, p.Neck * 0.85f, 0f));
            var lowerArm = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, upperArm, new Vector3(0f, -p.UpperArm, 0f));
            Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, lowerArm, new Vector3(0f, -p.LowerArm, 0f));
            var upperLeg = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(side * p.HipHalfWidth, -p.HipDrop, 0f));
            var lowerLeg = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, upperLeg, new Vector3(0f, -p.UpperLeg, 0f));
            Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, lowerLeg, new Vector3(0f, -p.LowerLeg, 0f));
        }
        return CreateAvatar();
    }
}
