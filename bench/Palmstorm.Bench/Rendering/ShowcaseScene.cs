/*
 * Builds the street that the render benchmark times and the screenshot shows, with positions,
 * sizes and poses worked out from loop indexes so that each build has the same layout. Build sets
 * up sky, camera, lights and props, then adds the figures one by one. StickFigure nests unscaled
 * bones and hangs scaled parts on them through Prop and Limb. Toon and Prop are also used by
 * PrimitivesScene, so a change to either affects both scenes.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Bench.Rendering;

/// <summary>A street built in code like the showcase: ground, buildings, crates, a dozen stick figures of 11 parts.</summary>
internal static class ShowcaseScene
{
    public const int Figures = 12;

    /// <summary>
    /// Used in rotation: with six colours, figure 6 looks like figure 0 again.
    /// </summary>
    private static readonly Color[] FigureColors =
    [
        new(0.9f, 0.2f, 0.2f), new(0.55f, 0.08f, 0.1f), new(0.95f, 0.95f, 0.95f), new(0.2f, 0.5f, 0.95f),
        new(0.95f, 0.6f, 0.15f), new(0.3f, 0.8f, 0.4f),
    ];

    /// <summary>
    /// The count only affects the figures; zero or less gives the street without them.
    /// </summary>
    public static GameRuntime Build(int figures = Figures)
    {
        var rt = new GameRuntime(7);
        var scene = rt.Scenes.CreateScene("RenderShowcase");
        var s = scene.RenderSettings;
        s.SkyTopColor = new Color(0.36f, 0.62f, 0.96f);
        // Horizon, lower sky and fog share one colour, so the far end of the street fades out
        // without an edge.
        s.SkyHorizonColor = new Color(0.98f, 0.86f, 0.8f);
        s.SkyBottomColor = new Color(0.98f, 0.86f, 0.8f);
        s.FogColor = new Color(0.98f, 0.86f, 0.8f);
        s.FogStartDistance = 20f;
        s.FogEndDistance = 75f;

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 3.2f, -4.5f);
        cam.Transform.Rotation = Rotation.Euler(14f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 60f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(45f, -60f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1f;
        light.Color = new Color(1f, 0.97f, 0.9f);

        var lamp = scene.CreateObject("Point light");
        lamp.Transform.Position = new Vector3(2.5f, 1.5f, 6f);
        var pl = lamp.AddComponent<Light>();
        pl.Type = LightType.Point;
        pl.Color = new Color(1f, 0.5f, 0.2f);
        pl.Intensity = 0.9f;
        pl.Range = 6f;

        var ground = Toon("Ground", new Color(0.72f, 0.74f, 0.7f), new Color(0.55f, 0.58f, 0.6f));
        var wallA = Toon("WallA", new Color(1f, 0.78f, 0.66f), new Color(0.82f, 0.55f, 0.5f));
        var wallB = Toon("WallB", new Color(0.62f, 0.9f, 0.78f), new Color(0.4f, 0.66f, 0.62f));
        var crate = Toon("Crate", new Color(0.95f, 0.72f, 0.35f), new Color(0.7f, 0.45f, 0.25f));

        Prop(scene, "Ground", MeshFactory.UnitPlane, ground, new Vector3(0, 0, 40), Vector3.Zero, new Vector3(2f, 1f, 10f));
        for (var i = 0; i < 8; i++)
        {
            var z = 4f + i * 11f;
            // Scatters heights without random numbers: i = 0 to 4 gives 6, 11, 16, 8.5 and 13.5,
            // then the pattern repeats.
            var h = 6f + (i * 37 % 5) * 2.5f;
            // Centred at half its height, so the base is on the ground. Blocks are 9 deep and
            // start 11 apart, which leaves gaps of 2.
            Prop(scene, "BuildingL", MeshFactory.UnitCube, i % 2 == 0 ? wallA : wallB, new Vector3(-9f, h / 2f, z), Vector3.Zero, new Vector3(6f, h, 9f));
            // Two units taller than its left neighbour, with the centre raised by 1 to keep the
            // base at 0, and shifted 4 along the street so the gaps do not face each other.
            Prop(scene, "BuildingR", MeshFactory.UnitCube, i % 2 == 0 ? wallB : wallA, new Vector3(9f, h / 2f + 1f, z + 4f), Vector3.Zero, new Vector3(6f, h + 2f, 9f));
        }
        for (var i = 0; i < 6; i++)
            Prop(scene, "Crate", MeshFactory.UnitCube, crate, new Vector3(-3.5f + (i % 3) * 3.4f, 0.5f, 3f + i * 2.7f), new Vector3(0, i * 23f, 0), Vector3.One);
        // The unit cylinder is 2 high, so a Y scale of 1.5 makes it 3 high, standing on the ground
        // when centred at 1.5.
        Prop(scene, "Pillar", MeshFactory.UnitCylinder, wallB, new Vector3(4f, 1.5f, 12f), Vector3.Zero, new Vector3(0.8f, 1.5f, 0.8f));
        Prop(scene, "Cone", MeshFactory.UnitCone, crate, new Vector3(-2f, 0.5f, 1.5f), Vector3.Zero, new Vector3(0.8f, 1f, 0.8f));

        for (var i = 0; i < figures; i++)
        {
            var col = FigureColors[i % FigureColors.Length];
            // One material per figure, shared by its 11 parts, even where two figures have the
            // same colour.
            var mat = Toon("Figure" + i, col, col * 0.62f);
            // Figures stand 4 across and 3 deep, and each further dozen is moved by 0.6 in X and
            // 2.2 in Z so that it does not land on the one before. Figure 13 gets x = -3.6 + 2.4 +
            // 0.6 = -0.6 and z = 2.5 + 0 + 2.2 = 4.7.
            var pos = new Vector3(-3.6f + (i % 4) * 2.4f + (i / 12) * 0.6f, 0f, 2.5f + (i / 4 % 3) * 3.2f + (i / 12) * 2.2f);
            StickFigure(scene, "Figure" + i, mat, pos, i * 30f, i);
        }
        return rt;
    }

    public static Material Toon(string name, Color lit, Color shadow)
    {
        var m = new Material(name, lit);
        m.SetColor(Material.HighlightColorName, lit);
        // Rebuilt from red, green and blue only, so an alpha carried by the shadow colour, for
        // instance after multiplying a colour, is dropped.
        m.SetColor(Material.ShadowColorName, new Color(shadow.R, shadow.G, shadow.B));
        return m;
    }

    /// <summary>
    /// Position, angles and scale are local: relative to the parent when one is given, otherwise to
    /// the world. The material is assigned as shared, so a later change to it shows on each prop
    /// that uses it.
    /// </summary>
    public static GameObject Prop(Scene scene, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return go;
    }

    /// <summary>Bones as transforms, each drawn part a child renderer: torso, pelvis, head, four arm and four leg segments.</summary>
    public static GameObject StickFigure(Scene scene, string name, Material body, Vector3 position, float yaw, int pose)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        // The product is taken before the remainder, so the swing is 25 to 64 degrees for poses
        // from 0 up: pose 0 gives 25 and pose 6 gives 25 + 42 % 40 = 27.
        var swing = 25f + pose * 7 % 40;
        var hips = Bone(scene, "Hips", root.Transform, new Vector3(0, 1.0f, 0), Vector3.Zero);
        Prop(scene, "Pelvis", MeshFactory.UnitCube, body, new Vector3(0, 0.05f, 0), Vector3.Zero, new Vector3(0.34f, 0.16f, 0.2f), hips);
        // The lean cycles through 0, 6 and 12 degrees. Head and arms hang from this bone and lean
        // with it.
        var chest = Bone(scene, "Spine", hips, new Vector3(0, 0.12f, 0), new Vector3(pose % 3 * 6f, 0, 0));
        Prop(scene, "Torso", MeshFactory.UnitCube, body, new Vector3(0, 0.3f, 0), Vector3.Zero, new Vector3(0.36f, 0.55f, 0.22f), chest);
        Prop(scene, "Head", MeshFactory.SmallSphere, body, new Vector3(0, 0.8f, 0), Vector3.Zero, new Vector3(0.36f, 0.36f, 0.36f), chest);
        // Runs twice, with side -1 and then 1, which mirrors offsets and angles across the body.
        for (var side = -1; side <= 1; side += 2)
        {
            var shoulder = Bone(scene, "Shoulder", chest, new Vector3(0.25f * side, 0.52f, 0), new Vector3(side * swing, 0, side * 20f));
            Limb(scene, body, shoulder, 0.3f);
            // Sits 0.32 below the shoulder though the upper arm is 0.3 long. Limb adds 0.03 at
            // each end, so the drawn capsule reaches from 0.03 to -0.33 and covers the joint
            // without a gap.
            var elbow = Bone(scene, "Elbow", shoulder, new Vector3(0, -0.32f, 0), new Vector3(-30f, 0, 0));
            Limb(scene, body, elbow, 0.28f);
            // The leg turns against the arm on its side, at 0.6 of the angle, as in walking: for
            // pose 0 on side 1 the arm is at 25 degrees and the leg at -15.
            var hip = Bone(scene, "Hip", hips, new Vector3(0.11f * side, -0.02f, 0), new Vector3(-side * swing * 0.6f, 0, side * 4f));
            Limb(scene, body, hip, 0.44f);
            var knee = Bone(scene, "Knee", hip, new Vector3(0, -0.46f, 0), new Vector3(side > 0 ? 20f : 5f, 0, 0));
            Limb(scene, body, knee, 0.44f);
        }
        return root;
    }

    /// <summary>
    /// Leaves the scale alone and adds no renderer. Sizes belong on the drawn parts, because a
    /// scale set here would stretch every bone and part further down the chain.
    /// </summary>
    private static Transform Bone(Scene scene, string name, Transform parent, Vector3 pos, Vector3 euler)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = euler;
        return go.Transform;
    }

    // A capsule hanging down from its bone (unit capsule is 2 high, 1 wide).
    private static void Limb(Scene scene, Material body, Transform bone, float length) =>
        Prop(scene, "Limb", MeshFactory.SmallCapsule, body, new Vector3(0, -length / 2f, 0), Vector3.Zero, new Vector3(0.13f, length / 2f + 0.03f, 0.13f), bone);
}
