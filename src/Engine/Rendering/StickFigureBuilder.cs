using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering;

/// <summary>
/// Dresses a <see cref="HumanoidRig"/> skeleton as a chunky stick figure: a sphere head, box chest and pelvis,
/// capsule limbs and round hands, each a renderer on a child object of its bone, so it follows the bone.
/// Every part uses one of a few shared meshes and the given shared materials, so the 3D pass can batch them.
/// </summary>
public static class StickFigureBuilder
{
    /// <summary>Limb thickness (metres) of the default figure.</summary>
    public const float DefaultLimbThickness = 0.14f;

    /// <summary>Head diameter as a multiple of <see cref="HumanoidProportions.HeadSize"/>; big heads read at a distance.</summary>
    public const float HeadScale = 1.7f;

    /// <summary>
    /// Builds the bones under <paramref name="root"/> and the drawn parts on them; returns the avatar for an
    /// <see cref="Animator"/>. The head takes <paramref name="head"/> (the body's material when null), the hands
    /// <paramref name="hands"/> and the two eyes <paramref name="eyes"/> (none when null). Each renderer made is
    /// added to <paramref name="parts"/> when given.
    /// </summary>
    public static HumanAvatar Build(Transform root, Material body, Material? head = null, Material? hands = null,
        HumanoidProportions? proportions = null, float limbThickness = DefaultLimbThickness, List<MeshRenderer>? parts = null,
        Material? eyes = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(body);
        var p = proportions ?? new HumanoidProportions();
        var avatar = HumanoidRig.Build(root, p);
        var t = limbThickness > 0f ? limbThickness : DefaultLimbThickness;

        // The pelvis sits on the hips bone, the chest box spans chest to shoulders and bends with the chest.
        Part(root, HumanBodyBones.Hips, "Pelvis", MeshFactory.UnitCube, body,
            new Vector3(0f, 0.02f, 0f), new Vector3(p.HipHalfWidth * 2f + t, 0.2f, t * 1.35f), parts);
        Part(root, HumanBodyBones.Spine, "Belly", MeshFactory.UnitCube, body,
            new Vector3(0f, p.Chest * 0.5f, 0f), new Vector3(p.HipHalfWidth * 2f + t * 0.9f, p.Chest + 0.04f, t * 1.3f), parts);
        Part(root, HumanBodyBones.Chest, "Torso", MeshFactory.UnitCube, body,
            new Vector3(0f, p.Neck * 0.45f, 0f), new Vector3(p.ShoulderHalfWidth * 2f + t * 0.4f, p.Neck + 0.06f, t * 1.5f), parts);
        var headSize = p.HeadSize * HeadScale;
        Part(root, HumanBodyBones.Head, "HeadMesh", MeshFactory.SmallSphere, head ?? body,
            new Vector3(0f, headSize * 0.2f, 0f), new Vector3(headSize), parts);

        if (eyes != null)
        {
            // On the front (+Z) of the head, a little above its middle, so a figure shows which way it looks.
            var r = headSize * 0.5f;
            var eye = new Vector3(r * 0.22f, r * 0.3f, r * 0.14f);
            for (var side = -1; side <= 1; side += 2)
                Part(root, HumanBodyBones.Head, "EyeMesh", MeshFactory.SmallSphere, eyes,
                    new Vector3(side * r * 0.36f, headSize * 0.2f + r * 0.18f, r * 0.9f), eye, parts);
        }

        Limb(root, HumanBodyBones.LeftUpperArm, p.UpperArm, t, body, parts);
        Limb(root, HumanBodyBones.LeftLowerArm, p.LowerArm, t * 0.92f, body, parts);
        Limb(root, HumanBodyBones.RightUpperArm, p.UpperArm, t, body, parts);
        Limb(root, HumanBodyBones.RightLowerArm, p.LowerArm, t * 0.92f, body, parts);
        Limb(root, HumanBodyBones.LeftUpperLeg, p.UpperLeg, t * 1.15f, body, parts);
        Limb(root, HumanBodyBones.LeftLowerLeg, p.LowerLeg + p.FootHeight, t * 1.05f, body, parts);
        Limb(root, HumanBodyBones.RightUpperLeg, p.UpperLeg, t * 1.15f, body, parts);
        Limb(root, HumanBodyBones.RightLowerLeg, p.LowerLeg + p.FootHeight, t * 1.05f, body, parts);
        if (hands != null)
        {
            var hand = new Vector3(t * 1.45f);
            Part(root, HumanBodyBones.LeftHand, "HandMesh", MeshFactory.SmallSphere, hands, new Vector3(0f, -p.Hand * 0.3f, 0f), hand, parts);
            Part(root, HumanBodyBones.RightHand, "HandMesh", MeshFactory.SmallSphere, hands, new Vector3(0f, -p.Hand * 0.3f, 0f), hand, parts);
        }
        return avatar;
    }

    /// <summary>The bone object of a figure built under <paramref name="root"/>.</summary>
    public static Transform? Bone(Transform root, HumanBodyBones bone) => root.Find(HumanoidRig.PathOf(bone));

    /// <summary>Adds a drawn part on a bone of a built figure (a gun in the hand, a hat on the head).</summary>
    public static MeshRenderer Part(Transform root, HumanBodyBones bone, string name, Mesh mesh, Material material,
        Vector3 localPosition, Vector3 localScale, List<MeshRenderer>? parts = null)
    {
        var parent = Bone(root, bone) ?? root;
        var go = root.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        parts?.Add(r);
        return r;
    }

    // A capsule hanging from its joint down to the next one; the unit capsule is 2 high and 1 wide, so its
    // rounded ends overlap the neighbouring parts and hide the joints.
    private static void Limb(Transform root, HumanBodyBones bone, float length, float thickness, Material material, List<MeshRenderer>? parts) =>
        Part(root, bone, "LimbMesh", MeshFactory.SmallCapsule, material, new Vector3(0f, -length * 0.5f, 0f),
            new Vector3(thickness, length * 0.5f + thickness * 0.25f, thickness), parts);
}
