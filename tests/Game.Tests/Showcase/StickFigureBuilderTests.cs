using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Tests.Showcase;

public class StickFigureBuilderTests
{
    private static (Transform Root, HumanAvatar Avatar, List<MeshRenderer> Parts, Material Body, Material Head) Build(bool hands)
    {
        var rt = new GameRuntime(1);
        var scene = rt.Scenes.CreateScene("Figures");
        var root = scene.CreateObject("Figure").Transform;
        root.Position = new Vector3(2f, 0f, 5f);
        root.Rotation = Rotation.Euler(0f, 90f, 0f);
        var body = new Material("Body", new Color(0.9f, 0.2f, 0.2f));
        var head = new Material("Head", new Color(1f, 0.85f, 0.2f));
        var parts = new List<MeshRenderer>();
        var avatar = StickFigureBuilder.Build(root, body, head, hands ? body : null, parts: parts);
        return (root, avatar, parts, body, head);
    }

    [Theory]
    [InlineData(false, 12)]
    [InlineData(true, 14)]
    public void EveryBoneExistsAndEveryPartHangsOnABoneWithASharedMeshAndMaterial(bool hands, int expectedParts)
    {
        var (root, avatar, parts, body, head) = Build(hands);

        for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++)
            Assert.NotNull(root.Find(HumanoidRig.PathOf(b)));
        Assert.Equal((int)HumanBodyBones.LastBone, avatar.Bones.Length);
        Assert.Equal(expectedParts, parts.Count);
        foreach (var part in parts)
        {
            Assert.Contains(part.Transform.Parent!.GameObject.Name, Enum.GetNames<HumanBodyBones>());
            Assert.True(part.Mesh == MeshFactory.SmallCapsule || part.Mesh == MeshFactory.SmallSphere || part.Mesh == MeshFactory.UnitCube, part.Name);
        }
        var headPart = Assert.Single(parts, p => p.Transform.Parent!.GameObject.Name == nameof(HumanBodyBones.Head));
        Assert.Same(head, headPart.SharedMaterial);
        Assert.All(parts.Where(p => p != headPart), p => Assert.Same(body, p.SharedMaterial));
    }

    [Fact]
    public void PartsFollowTheirBonesWhenABoneTurns()
    {
        var (root, _, parts, _, _) = Build(hands: false);
        var p = new HumanoidProportions();
        var shoulder = StickFigureBuilder.Bone(root, HumanBodyBones.RightUpperArm)!;
        var forearm = parts.Single(x => x.Transform.Parent!.GameObject.Name == nameof(HumanBodyBones.RightLowerArm));
        var headPart = parts.Single(x => x.Transform.Parent!.GameObject.Name == nameof(HumanBodyBones.Head));
        var headBefore = headPart.Transform.Position;
        var hangingDown = forearm.Transform.Position - shoulder.Position;
        Assert.Equal(-(p.UpperArm + p.LowerArm * 0.5f), hangingDown.Y, 3);

        // Swinging the upper arm forward by 90 degrees points it along the figure's forward (world +X here).
        shoulder.LocalRotation = Rotation.Euler(-90f, 0f, 0f);

        var reach = forearm.Transform.Position - shoulder.Position;
        Assert.Equal(p.UpperArm + p.LowerArm * 0.5f, Vector3.Dot(reach, root.Forward), 3);
        Assert.Equal(0f, reach.Y, 3);
        Assert.Equal(headBefore, headPart.Transform.Position);

        // Bending the chest carries the head with it.
        StickFigureBuilder.Bone(root, HumanBodyBones.Chest)!.LocalRotation = Rotation.Euler(40f, 0f, 0f);
        Assert.True(Vector3.Dot(headPart.Transform.Position - headBefore, root.Forward) > 0.1f);
    }
}
