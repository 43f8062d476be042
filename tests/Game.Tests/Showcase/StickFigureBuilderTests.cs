/*
 * Builds a stick figure on an empty scene object and checks its bones, the parts hung on them, and
 * how the parts move when a bone turns. Both tests start from Build, which moves the root off the
 * origin and turns it 90 degrees about Y, so that the figure's forward is world +X and mixed-up
 * local and world axes would show. The first test sorts the parts by parent bone; the second turns
 * single bones and measures world positions.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Tests.Showcase;

public class StickFigureBuilderTests
{
    /// <summary>
    /// Hands and eyes are optional: a null material leaves them out. Hands share the body material
    /// and eyes the head material, which is what the material checks rely on.
    /// </summary>
    private static (Transform Root, HumanAvatar Avatar, List<MeshRenderer> Parts, Material Body, Material Head) Build(bool hands, bool eyes = false)
    {
        var rt = new GameRuntime(1);
        var scene = rt.Scenes.CreateScene("Figures");
        var root = scene.CreateObject("Figure").Transform;
        root.Position = new Vector3(2f, 0f, 5f);
        root.Rotation = Rotation.Euler(0f, 90f, 0f);
        var body = new Material("Body", new Color(0.9f, 0.2f, 0.2f));
        var head = new Material("Head", new Color(1f, 0.85f, 0.2f));
        var parts = new List<MeshRenderer>();
        var avatar = StickFigureBuilder.Build(root, body, head, hands ? body : null, parts: parts, eyes: eyes ? head : null);
        return (root, avatar, parts, body, head);
    }

    /// <summary>
    /// The plain figure has 12 parts; two hands make 14 and two eyes make 16.
    /// </summary>
    [Theory]
    [InlineData(false, false, 12)]
    [InlineData(true, false, 14)]
    [InlineData(true, true, 16)]
    public void EveryBoneExistsAndEveryPartHangsOnABoneWithASharedMeshAndMaterial(bool hands, bool eyes, int expectedParts)
    {
        var (root, avatar, parts, body, head) = Build(hands, eyes);

        // LastBone is the end marker and not a bone, so the loop stops before it and its value
        // equals the number of bones.
        for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++)
            Assert.NotNull(root.Find(HumanoidRig.PathOf(b)));
        Assert.Equal((int)HumanBodyBones.LastBone, avatar.Bones.Length);
        Assert.Equal(expectedParts, parts.Count);
        foreach (var part in parts)
        {
            Assert.Contains(part.Transform.Parent!.GameObject.Name, Enum.GetNames<HumanBodyBones>());
            Assert.True(part.Mesh == MeshFactory.SmallCapsule || part.Mesh == MeshFactory.SmallSphere || part.Mesh == MeshFactory.UnitCube, part.Name);
        }
        // The head and the eyes sit on the head bone in the head's material; everything else is body.
        var onHead = parts.Where(p => p.Transform.Parent!.GameObject.Name == nameof(HumanBodyBones.Head)).ToList();
        // One head part, plus two eyes when asked for.
        Assert.Equal(eyes ? 3 : 1, onHead.Count);
        Assert.All(onHead, p => Assert.Same(head, p.SharedMaterial));
        Assert.All(parts.Except(onHead), p => Assert.Same(body, p.SharedMaterial));
        // Skipping the first entry relies on the head being added to the parts before the eyes.
        if (eyes)
            Assert.All(onHead.Skip(1), e => Assert.True(e.Transform.Position.X > onHead[0].Transform.Position.X, "eyes face the figure's forward (+X here)"));
    }

    [Fact]
    public void PartsFollowTheirBonesWhenABoneTurns()
    {
        var (root, _, parts, _, _) = Build(hands: false);
        // Build passes no proportions, so the default ones here must be those the builder falls
        // back on.
        var p = new HumanoidProportions();
        var shoulder = StickFigureBuilder.Bone(root, HumanBodyBones.RightUpperArm)!;
        var forearm = parts.Single(x => x.Transform.Parent!.GameObject.Name == nameof(HumanBodyBones.RightLowerArm));
        var headPart = parts.Single(x => x.Transform.Parent!.GameObject.Name == nameof(HumanBodyBones.Head));
        var headBefore = headPart.Transform.Position;
        var hangingDown = forearm.Transform.Position - shoulder.Position;
        // The forearm part is centred on its bone, hence half the lower arm. With an upper arm of
        // 0.3 and a lower arm of 0.2 it would hang 0.3 + 0.1 = 0.4 below the shoulder.
        Assert.Equal(-(p.UpperArm + p.LowerArm * 0.5f), hangingDown.Y, 3);

        // Swinging the upper arm forward by 90 degrees points it along the figure's forward (world +X here).
        shoulder.LocalRotation = Rotation.Euler(-90f, 0f, 0f);

        var reach = forearm.Transform.Position - shoulder.Position;
        // The same length as before, now measured along forward while the height difference drops
        // to 0: the arm has turned without stretching.
        Assert.Equal(p.UpperArm + p.LowerArm * 0.5f, Vector3.Dot(reach, root.Forward), 3);
        Assert.Equal(0f, reach.Y, 3);
        // The head does not hang on the arm, so it must not have moved at all.
        Assert.Equal(headBefore, headPart.Transform.Position);

        // Bending the chest carries the head with it.
        StickFigureBuilder.Bone(root, HumanBodyBones.Chest)!.LocalRotation = Rotation.Euler(40f, 0f, 0f);
        Assert.True(Vector3.Dot(headPart.Transform.Position - headBefore, root.Forward) > 0.1f);
    }
}
