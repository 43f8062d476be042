using System.Numerics;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Rendering;

/// <summary>
/// Small known scenes, drawn together by <see cref="Render"/> (see <see cref="RenderedScenesFixture"/>). OpenGL
/// wants every call on the thread that made the window, so the window gate's thread draws them all and reads the
/// pixels back.
/// </summary>
internal sealed class RenderedScenes
{
    public const int Size = 160;

    public static readonly Color FogColor = new(1f, 0f, 1f);

    public static readonly Color Lit = new(0f, 0.9f, 0f);

    public static readonly Color Shadow = new(0f, 0f, 0.9f);

    /// <summary>A grey sphere lit by a sun shining along −X (its +X side faces the light).</summary>
    public CapturedFrame LitSphere { get; private set; } = null!;

    /// <summary>A sphere with a green lit tone and a blue shadow tone, lit the same way.</summary>
    public CapturedFrame ToonSphere { get; private set; } = null!;

    /// <summary>A near box left of centre and a far box right of centre in magenta linear fog, on a black background.</summary>
    public CapturedFrame Fog { get; private set; } = null!;

    /// <summary>The sky gradient seen from a camera looking at the horizon.</summary>
    public CapturedFrame Sky { get; private set; } = null!;

    /// <summary>A red box drawn into a render texture by a second camera; the screen camera sees nothing.</summary>
    public CapturedFrame? Target { get; private set; }

    public uint TargetTextureId { get; private set; }

    /// <summary>A white wall seen by the main camera, and behind it a red ball on layer 8 that only an overlay camera
    /// (higher depth, depth-only clear) draws.</summary>
    public CapturedFrame Overlay { get; private set; } = null!;

    /// <summary>Turned, unevenly scaled capsules sharing one material, drawn as one instanced batch.</summary>
    public CapturedFrame Instanced { get; private set; } = null!;

    /// <summary>The same capsules drawn one call each.</summary>
    public CapturedFrame OneByOne { get; private set; } = null!;

    /// <summary>The fog scene drawn at half the window's size with smoothed edges, scaled up on the way to the screen.</summary>
    public CapturedFrame FogScaled { get; private set; } = null!;

    /// <summary>The sky scene drawn the same way.</summary>
    public CapturedFrame SkyScaled { get; private set; } = null!;

    public static RenderedScenes Render()
    {
        var result = new RenderedScenes();
        WindowGate.Run(Size, Size, () =>
        {
            using var session = new SnapshotSession(Size, Size);
            result.LitSphere = session.Render(SphereScene(toon: false), 2, Dump("lit-sphere"));
            result.ToonSphere = session.Render(SphereScene(toon: true), 2, Dump("toon-sphere"));
            result.Fog = session.Render(FogScene(), 2, Dump("fog"));
            result.Sky = session.Render(SkyScene(), 2, Dump("sky"));
            result.Overlay = session.Render(OverlayScene(), 2, Dump("overlay"));
            var limbs = LimbScene();
            session.Pass.Instancing = true;
            result.Instanced = session.Render(limbs, 2, Dump("instanced"));
            session.Pass.Instancing = false;
            result.OneByOne = session.Render(limbs, 2, Dump("one-by-one"));
            session.Pass.Instancing = true;
            session.Pass.SmoothEdges = true;
            session.Pass.SceneScale = 0.5f;
            result.FogScaled = session.Render(FogScene(), 2, Dump("fog-scaled"));
            result.SkyScaled = session.Render(SkyScene(), 2, Dump("sky-scaled"));
            session.Pass.SmoothEdges = false;
            session.Pass.SceneScale = 1f;
            var (rt, texture) = TargetScene();
            session.Render(rt, 2);
            result.TargetTextureId = texture.DeviceTextureId;
            result.Target = session.Pass.ReadTarget(texture);
        });
        return result;
    }

    // Set PALMSTORM_RENDER_DUMP to a folder to look at the test scenes.
    private static string? Dump(string name)
    {
        var dir = Environment.GetEnvironmentVariable("PALMSTORM_RENDER_DUMP");
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png");
    }

    private static (GameRuntime Runtime, Scene Scene) NewScene(string name, bool fog)
    {
        var rt = new GameRuntime();
        var scene = rt.Scenes.CreateScene(name);
        scene.RenderSettings.FogEnabled = fog;
        var cam = scene.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 0f, -4f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 40f;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = Color.Black;
        return (rt, scene);
    }

    private static GameRuntime SphereScene(bool toon)
    {
        var (rt, scene) = NewScene("Sphere", fog: false);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.LookRotation(new Vector3(-1f, 0f, 0f));
        sun.AddComponent<Light>();
        var material = new Material("Ball", new Color(0.7f, 0.7f, 0.7f));
        if (toon)
        {
            material.SetColor(Material.HighlightColorName, Lit);
            material.SetColor(Material.ShadowColorName, Shadow);
        }
        Renderer(scene, "Ball", MeshFactory.UnitSphere, material, Vector3.Zero, Vector3.One);
        return rt;
    }

    private static GameRuntime FogScene()
    {
        var (rt, scene) = NewScene("Fog", fog: true);
        var s = scene.RenderSettings;
        s.FogMode = FogMode.Linear;
        s.FogColor = FogColor;
        s.FogStartDistance = 10f;
        s.FogEndDistance = 40f;
        scene.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(30f, 20f, 0f);
        var white = new Material("White", Color.White);
        // The near box sits 3 ahead, left; the far one 100 ahead, right, made big enough to fill the same part of the view.
        Renderer(scene, "Near", MeshFactory.UnitCube, white, new Vector3(-0.6f, 0f, -1f), new Vector3(0.5f, 0.5f, 0.5f));
        Renderer(scene, "Far", MeshFactory.UnitCube, white, new Vector3(20f, 0f, 96f), new Vector3(15f, 15f, 15f));
        return rt;
    }

    private static GameRuntime SkyScene()
    {
        var (rt, scene) = NewScene("Sky", fog: false);
        var s = scene.RenderSettings;
        s.SkyTopColor = new Color(0f, 0f, 1f);
        s.SkyHorizonColor = new Color(1f, 1f, 0f);
        s.SkyBottomColor = new Color(0f, 1f, 0f);
        rt.Rendering.MainCamera!.ClearFlags = CameraClearFlags.Skybox;
        rt.Rendering.MainCamera!.FieldOfView = 120f;
        return rt;
    }

    private static GameRuntime OverlayScene()
    {
        const int handsLayer = 8;
        var (rt, scene) = NewScene("Overlay", fog: false);
        scene.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(30f, 20f, 0f);
        var main = rt.Rendering.MainCamera!;
        main.CullingMask = ~(1 << handsLayer);
        var overlay = scene.CreateObject("Overlay camera");
        overlay.Transform.Position = main.Transform.Position;
        var cam = overlay.AddComponent<Camera>();
        cam.FieldOfView = main.FieldOfView;
        cam.Depth = 1f;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.CullingMask = 1 << handsLayer;
        var white = new Material("Wall", Color.White);
        white.SetFloat(Material.EmissionName, 1f);
        var red = new Material("Ball", new Color(1f, 0f, 0f));
        red.SetFloat(Material.EmissionName, 1f);
        Renderer(scene, "Wall", MeshFactory.UnitCube, white, new Vector3(0f, 0f, 0f), new Vector3(20f, 20f, 0.2f));
        Renderer(scene, "Ball", MeshFactory.UnitSphere, red, new Vector3(0f, 0f, 3f), Vector3.One);
        scene.GetRoot(scene.RootCount - 1).Layer = handsLayer;
        return rt;
    }

    private static GameRuntime LimbScene()
    {
        var (rt, scene) = NewScene("Limbs", fog: false);
        scene.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(35f, -50f, 0f);
        var material = new Material("Limb", new Color(0.9f, 0.3f, 0.2f));
        for (var i = 0; i < 3; i++)
        {
            var go = scene.CreateObject("Limb" + i);
            go.Transform.Position = new Vector3(-0.9f + i * 0.9f, 0f, 0f);
            go.Transform.Rotation = Rotation.Euler(20f * i, 40f * i, 35f - 30f * i);
            go.Transform.LocalScale = new Vector3(0.25f, 0.6f, 0.4f + 0.2f * i);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.UnitCapsule;
            r.SharedMaterial = material;
        }
        return rt;
    }

    private static (GameRuntime, RenderTexture) TargetScene()
    {
        var (rt, scene) = NewScene("Target", fog: false);
        var texture = new RenderTexture(64, 32);
        var preview = scene.CreateObject("Preview camera");
        preview.Transform.Position = new Vector3(0f, 50f, -3f);
        var cam = preview.AddComponent<Camera>();
        cam.TargetTexture = texture;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Depth = 5f;
        var red = new Material("Red", new Color(1f, 0f, 0f));
        red.SetFloat(Material.EmissionName, 1f);
        Renderer(scene, "Box", MeshFactory.UnitCube, red, new Vector3(0f, 50f, 0f), Vector3.One);
        return (rt, texture);
    }

    private static void Renderer(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
