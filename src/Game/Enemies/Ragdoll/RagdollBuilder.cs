using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Adds the physics ragdoll to a stick figure built by the engine's figure builder: one body and collider on each
/// of eleven major bones, character joints with human limits, the root's capsule and the <see cref="Ragdoll"/>.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>The bones that carry a body, parents before children; the order of the ragdoll's arrays.</summary>
    public static readonly HumanBodyBones[] Bones =
    [
        HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Head,
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg,
    ];

    /// <summary>
    /// Adds the bodies, colliders and joints to the figure whose bones sit under <paramref name="animator"/>'s
    /// object, a capsule on <paramref name="animatorParent"/> when it has no collider, and the ragdoll on
    /// <paramref name="animatorParent"/>. The figure must be in its rest pose. Returns null when a bone is missing.
    /// </summary>
    public static Ragdoll? Build(Transform animatorParent, Animator animator, HumanoidProportions? proportions = null)
    {
        ArgumentNullException.ThrowIfNull(animatorParent);
        ArgumentNullException.ThrowIfNull(animator);
        var p = proportions ?? new HumanoidProportions();
        var bodies = new Rigidbody[Bones.Length];
        var colliders = new Collider[Bones.Length];
        var joints = new List<CharacterJoint>(Bones.Length - 1);
        for (var i = 0; i < Bones.Length; i++)
        {
            var bone = animator.GetBoneTransform(Bones[i]);
            if (bone == null)
            {
                animator.Runtime.Log.Error($"RagdollBuilder: '{animator.Name}' has no {Bones[i]} bone");
                return null;
            }
            var body = bone.GameObject.AddComponent<Rigidbody>();
            body.Mass = MassOf(Bones[i]);
            body.IsKinematic = true;
            body.AngularDrag = 0.5f;
            bodies[i] = body;
            colliders[i] = AddCollider(bone.GameObject, Bones[i], p);
            colliders[i].Enabled = false;
            var parentIndex = Array.IndexOf(Bones, ParentOf(Bones[i]));
            if (parentIndex >= 0)
                joints.Add(AddJoint(bone, bodies[parentIndex], Bones[i]));
        }

        if (animatorParent.GameObject.GetComponent<Collider>() == null)
        {
            var capsule = animatorParent.GameObject.AddComponent<CapsuleCollider>();
            var height = p.HipHeight + p.Spine + p.Chest + p.Neck + p.HeadSize;
            capsule.Height = height;
            capsule.Radius = p.ShoulderHalfWidth + 0.05f;
            capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        }
        var ragdoll = animatorParent.GameObject.AddComponent<Ragdoll>();
        // The hips carry every other bone, so holding them kinematic holds the whole body up.
        ragdoll.Configure(animatorParent, animator, bodies[0], bodies, colliders, joints.ToArray());
        return ragdoll;
    }

    private static HumanBodyBones ParentOf(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Spine => HumanBodyBones.Hips,
        HumanBodyBones.Head or HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => HumanBodyBones.Spine,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.LeftUpperArm,
        HumanBodyBones.RightLowerArm => HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => HumanBodyBones.Hips,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.LeftUpperLeg,
        HumanBodyBones.RightLowerLeg => HumanBodyBones.RightUpperLeg,
        _ => HumanBodyBones.LastBone,
    };

    // Roughly a person's shares of a 15 kg figure; heavy torso, light forearms, so the joints stay stiff.
    private static float MassOf(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips => 3f,
        HumanBodyBones.Spine => 3f,
        HumanBodyBones.Head => 1f,
        HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => 0.6f,
        HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm => 0.5f,
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => 1.2f,
        _ => 1f,
    };

    // Slimmer than the drawn parts, so neighbours that are not jointed (the two thighs, forearm and torso) do not
    // start out touching.
    private static Collider AddCollider(GameObject go, HumanBodyBones bone, HumanoidProportions p)
    {
        switch (bone)
        {
            case HumanBodyBones.Hips:
                var pelvis = go.AddComponent<BoxCollider>();
                pelvis.Size = new Vector3(p.HipHalfWidth * 2f + 0.08f, 0.16f, 0.16f);
                return pelvis;
            case HumanBodyBones.Spine:
                var torso = go.AddComponent<BoxCollider>();
                var h = p.Chest + p.Neck;
                torso.Size = new Vector3(p.HipHalfWidth * 2f, h, 0.18f);
                torso.Center = new Vector3(0f, h * 0.5f, 0f);
                return torso;
            case HumanBodyBones.Head:
                var head = go.AddComponent<SphereCollider>();
                head.Radius = p.HeadSize * 0.7f;
                head.Center = new Vector3(0f, p.HeadSize * 0.3f, 0f);
                return head;
            default:
                var length = bone switch
                {
                    HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => p.UpperArm,
                    HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm => p.LowerArm + p.Hand * 0.5f,
                    HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => p.UpperLeg,
                    _ => p.LowerLeg + p.FootHeight,
                };
                var leg = bone is HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg
                    or HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg;
                var limb = go.AddComponent<CapsuleCollider>();
                limb.Direction = 1;
                limb.Radius = leg ? 0.07f : 0.055f;
                limb.Height = length;
                limb.Center = new Vector3(0f, -length * 0.5f, 0f);
                return limb;
        }
    }

    // The joint sits at the bone's own origin; the twist axis runs along the bone (limbs hang down, the spine
    // and head point up). Limits in degrees: (cone half angle, low twist, high twist).
    private static CharacterJoint AddJoint(Transform bone, Rigidbody parent, HumanBodyBones kind)
    {
        var (swing, low, high) = kind switch
        {
            HumanBodyBones.Spine => (30f, -20f, 20f),
            HumanBodyBones.Head => (40f, -45f, 45f),
            HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => (85f, -45f, 45f),
            HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm => (75f, -15f, 15f),
            HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => (65f, -20f, 20f),
            _ => (70f, -5f, 5f),
        };
        var up = kind is HumanBodyBones.Spine or HumanBodyBones.Head;
        var joint = bone.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent;
        joint.Axis = up ? Vector3.UnitY : -Vector3.UnitY;
        joint.Anchor = Vector3.Zero;
        joint.ConnectedAnchor = parent.Transform.InverseTransformPoint(bone.Position);
        joint.Swing1Limit = swing;
        joint.Swing2Limit = swing;
        joint.LowTwistLimit = low;
        joint.HighTwistLimit = high;
        return joint;
    }
}
