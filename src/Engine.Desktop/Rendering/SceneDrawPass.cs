using System.Numerics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Raylib_cs;
using Camera = Palmstorm.Engine.Rendering.Camera;
using Color = Palmstorm.Engine.Mathematics.Color;
using EngineMaterial = Palmstorm.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RenderTexture = Palmstorm.Engine.Rendering.RenderTexture;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D world: every enabled camera in ascending depth, texture cameras first into their targets, then
/// the screen cameras. Per camera: the clear (sky gradient, colour or depth), the opaque renderers with the toon
/// shader, the see-through ones, then the world layers (particles, trails, bolts). The UI is left to later passes.
/// </summary>
public sealed class SceneDrawPass : IDrawPass
{
    /// <summary>Sun intensity 1 over the default ambient light gives a lit tone close to the material's own colour.</summary>
    private const float SunScale = 0.75f;

    private readonly List<IWorldLayer> layers = [];
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> seeThrough = [];
    private readonly EngineMaterial defaultMaterial = new("Default", new Color(0.85f, 0.85f, 0.85f));
    private readonly Vector3[] pointPos = new Vector3[ToonShaderSource.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[ToonShaderSource.MaxPointLights];
    private readonly float[] pointRange = new float[ToonShaderSource.MaxPointLights];
    private readonly float[] pointDistance = new float[ToonShaderSource.MaxPointLights];
    private Camera[] order = new Camera[8];
    private Shader toon;
    private Shader sky;
    private RMaterial toonMaterial;
    private RMaterial skyMaterial;
    private ToonLocations loc;
    private int skyTopLoc, skyHorizonLoc, skyBottomLoc, skyViewLoc;
    private GameRuntime? runtime;
    private bool initialized;
    private EngineMaterial? lastMaterial;
    private int lastMaterialVersion;
    private Frustum frustum;

    /// <summary>Mesh draw calls in the last frame (all cameras).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers skipped in the last frame because they were outside a camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>Adds drawing done inside each camera's 3D pass after the meshes.</summary>
    public void AddWorldLayer(IWorldLayer layer)
    {
        layers.Add(layer);
        if (initialized)
            layer.Initialize();
    }

    /// <summary>Reads back what a camera last drew into a texture (rows from the top of its picture); null before its first frame.</summary>
    public unsafe CapturedFrame? ReadTarget(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var t))
            return null;
        var image = Raylib.LoadImageFromTexture(t.Texture);
        try
        {
            // OpenGL stores the bottom row first.
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new CapturedFrame(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Initialize(GameRuntime rt)
    {
        runtime = rt;
        if (initialized)
            return;
        toon = Raylib.LoadShaderFromMemory(ToonShaderSource.Vertex, ToonShaderSource.ToonFragment);
        sky = Raylib.LoadShaderFromMemory(ToonShaderSource.Vertex, ToonShaderSource.SkyFragment);
        if (!Raylib.IsShaderValid(toon) || !Raylib.IsShaderValid(sky))
            rt.Log.Error("The toon shader did not compile; the 3D scene is drawn with Raylib's default shader");
        loc = new ToonLocations(toon);
        skyTopLoc = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizonLoc = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyBottomLoc = Raylib.GetShaderLocation(sky, "skyBottom");
        skyViewLoc = Raylib.GetShaderLocation(sky, "viewPos");
        toonMaterial = Raylib.LoadMaterialDefault();
        toonMaterial.Shader = toon;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        initialized = true;
        foreach (var l in layers)
            l.Initialize();
    }

    public void Draw(GameRuntime rt)
    {
        if (!initialized)
            Initialize(rt);
        runtime = rt;
        DrawCalls = 0;
        Culled = 0;
        lastMaterial = null;
        var world = rt.Rendering;
        var count = SortCameras(world);
        for (var i = 0; i < count; i++)
        {
            var cam = order[i];
            if (cam.TargetTexture == null)
                continue;
            var target = GetTarget(cam.TargetTexture);
            Raylib.BeginTextureMode(target);
            DrawCamera(cam, cam.TargetTexture.Width, cam.TargetTexture.Height);
            Raylib.EndTextureMode();
        }
        var w = Math.Max(1, Raylib.GetRenderWidth());
        var h = Math.Max(1, Raylib.GetRenderHeight());
        for (var i = 0; i < count; i++)
        {
            if (order[i].TargetTexture == null)
                DrawCamera(order[i], w, h);
        }
        Array.Clear(order, 0, count);
    }

    public void Shutdown()
    {
        foreach (var l in layers)
            l.Shutdown();
        foreach (var t in targets)
        {
            Raylib.UnloadRenderTexture(t.Value);
            t.Key.DeviceTextureId = 0;
        }
        targets.Clear();
        GpuMeshes.Clear();
        if (initialized)
        {
            Raylib.UnloadShader(toon);
            Raylib.UnloadShader(sky);
        }
        initialized = false;
    }

    // Stable insertion sort by depth into a reused array: equal depths keep their enabling order.
    private int SortCameras(RenderWorld world)
    {
        var n = world.CameraCount;
        if (order.Length < n)
            order = new Camera[Math.Max(n, order.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            var c = world.GetCamera(i);
            var j = i - 1;
            while (j >= 0 && order[j].Depth > c.Depth)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
        return n;
    }

    private RenderTexture2D GetTarget(RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var t))
            return t;
        t = Raylib.LoadRenderTexture(Math.Max(1, texture.Width), Math.Max(1, texture.Height));
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        texture.DeviceTextureId = t.Texture.Id;
        targets[texture] = t;
        return t;
    }

    private unsafe void DrawCamera(Camera cam, int width, int height)
    {
        var settings = runtime!.Rendering.Settings;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRaylib(settings.ResolveSkyHorizon()));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                DepthClear.Run(runtime.Log);
                break;
        }

        var t = cam.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var aspect = (float)width / height;
        var near = MathF.Max(1e-3f, cam.NearClip);
        var far = MathF.Max(near + 0.01f, cam.FarClip);
        var view = Matrix4x4.CreateLookAtLeftHanded(position, position + forward, up);
        var projection = cam.ProjectionFor(aspect);
        frustum = new Frustum(view, cam.FieldOfView, aspect, near, far);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlSpace.Projection(cam.FieldOfView, aspect, near, far)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(GlSpace.View(view)));

        SetFrameUniforms(settings, position);
        if (cam.ClearFlags == CameraClearFlags.Skybox)
            DrawSky(settings, position, near, far);

        Rlgl.SetCullFace(GlSpace.CullFront);
        DrawRenderers(cam.CullingMask);
        Rlgl.SetCullFace(GlSpace.CullBack);

        if (layers.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            var worldView = new WorldView(cam, position, forward, up, right, view, projection, width, height);
            for (var i = 0; i < layers.Count; i++)
                layers[i].Draw(in worldView);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        Raylib.EndMode3D();
    }

    private void DrawRenderers(int cullingMask)
    {
        var world = runtime!.Rendering;
        seeThrough.Clear();
        var n = world.RendererCount;
        for (var i = 0; i < n; i++)
        {
            var r = world.GetRenderer(i);
            if (r.Mesh == null || (cullingMask & (1 << r.GameObject.Layer)) == 0)
                continue;
            var first = r.GetDrawMaterial(0);
            if (first != null && first.Color.A < 0.999f)
            {
                seeThrough.Add(r);
                continue;
            }
            DrawRenderer(r);
        }
        if (seeThrough.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < seeThrough.Count; i++)
            DrawRenderer(seeThrough[i]);
        Rlgl.EnableDepthMask();
        seeThrough.Clear();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var model = r.Transform.LocalToWorldMatrix;
        if (!frustum.Intersects(mesh.Bounds.Transformed(model)))
        {
            Culled++;
            return;
        }
        var parts = GpuMeshes.Get(mesh, runtime!.Log);
        if (parts.Length == 0)
            return;
        var transposed = Matrix4x4.Transpose(model);
        for (var s = 0; s < parts.Length; s++)
        {
            ApplyMaterial(r.GetDrawMaterial(s) ?? defaultMaterial);
            Raylib.DrawMesh(parts[s], toonMaterial, transposed);
            DrawCalls++;
        }
    }

    private unsafe void ApplyMaterial(EngineMaterial m)
    {
        if (ReferenceEquals(m, lastMaterial) && m.Version == lastMaterialVersion)
            return;
        lastMaterial = m;
        lastMaterialVersion = m.Version;
        var settings = runtime!.Rendering.Settings;
        SetVec3(toon, loc.HColor, m.GetColor(EngineMaterial.HighlightColorName));
        SetVec3(toon, loc.SColor, m.GetColor(EngineMaterial.ShadowColorName));
        // A chosen shadow tone is shown about as chosen; without one, the main colour is darkened by the light alone.
        SetFloat(toon, loc.ShadowGain, m.HasProperty(EngineMaterial.ShadowColorName) ? 1.4f : 1f);
        SetFloat(toon, loc.Alpha, m.Color.A);
        SetFloat(toon, loc.Rim, m.GetFloat(EngineMaterial.RimName, settings.RimStrength));
        SetFloat(toon, loc.Emission, Math.Clamp(m.GetFloat(EngineMaterial.EmissionName), 0f, 1f));
        var tex = m.MainTexture;
        if (tex != null)
        {
            toonMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextures.Get(tex);
            SetFloat(toon, loc.UseTexture, 1f);
        }
        else
        {
            toonMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetFloat(toon, loc.UseTexture, 0f);
        }
    }

    private unsafe void SetFrameUniforms(RenderSettings settings, Vector3 viewPosition)
    {
        var world = runtime!.Rendering;
        var sun = world.Sun;
        var sunDir = sun != null ? Vector3.Transform(Vector3.UnitZ, sun.Transform.Rotation) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var sunColor = sun != null ? sun.Color * (sun.Intensity * SunScale) : new Color(0, 0, 0);
        SetVec3(toon, loc.SunDir, sunDir);
        SetVec3(toon, loc.SunColor, sunColor);
        SetFloat(toon, loc.ToonBand, 0.08f);
        SetVec3(toon, loc.AmbSky, settings.AmbientSkyColor);
        SetVec3(toon, loc.AmbEquator, settings.AmbientEquatorColor);
        SetVec3(toon, loc.AmbGround, settings.AmbientGroundColor);
        SetVec3(toon, loc.ViewPos, viewPosition);
        var fogMode = !settings.FogEnabled ? 0 : settings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        Raylib.SetShaderValue(toon, loc.FogMode, fogMode, ShaderUniformDataType.Int);
        SetVec3(toon, loc.FogColor, settings.FogColor);
        SetVec3(toon, loc.FogParams, new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity));

        var points = GatherPointLights(world, viewPosition);
        Raylib.SetShaderValue(toon, loc.PointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            fixed (Vector3* p = pointPos)
                Raylib.SetShaderValueV(toon, loc.PointPos, p, ShaderUniformDataType.Vec3, points);
            fixed (Vector3* c = pointColor)
                Raylib.SetShaderValueV(toon, loc.PointColor, c, ShaderUniformDataType.Vec3, points);
            fixed (float* r = pointRange)
                Raylib.SetShaderValueV(toon, loc.PointRange, r, ShaderUniformDataType.Float, points);
        }
        lastMaterial = null;
    }

    // The point lights nearest the camera, at most four, kept sorted by distance.
    private int GatherPointLights(RenderWorld world, Vector3 viewPosition)
    {
        var count = 0;
        for (var i = 0; i < world.LightCount; i++)
        {
            var l = world.GetLight(i);
            if (l.Type != LightType.Point || l.Intensity <= 0f || l.Range <= 0f)
                continue;
            var p = l.Transform.Position;
            var d = Vector3.DistanceSquared(p, viewPosition);
            var slot = count;
            while (slot > 0 && pointDistance[slot - 1] > d)
                slot--;
            if (slot >= pointPos.Length)
                continue;
            var last = Math.Min(count, pointPos.Length - 1);
            for (var k = last; k > slot; k--)
            {
                pointPos[k] = pointPos[k - 1];
                pointColor[k] = pointColor[k - 1];
                pointRange[k] = pointRange[k - 1];
                pointDistance[k] = pointDistance[k - 1];
            }
            var c = l.Color * l.Intensity;
            pointPos[slot] = p;
            pointColor[slot] = new Vector3(c.R, c.G, c.B);
            pointRange[slot] = l.Range;
            pointDistance[slot] = d;
            count = Math.Min(count + 1, pointPos.Length);
        }
        return count;
    }

    private void DrawSky(RenderSettings settings, Vector3 position, float near, float far)
    {
        SetVec3(sky, skyTopLoc, settings.ResolveSkyTop());
        SetVec3(sky, skyHorizonLoc, settings.ResolveSkyHorizon());
        SetVec3(sky, skyBottomLoc, settings.ResolveSkyBottom());
        SetVec3(sky, skyViewLoc, position);
        var parts = GpuMeshes.Get(MeshFactory.UnitSphere, runtime!.Log);
        if (parts.Length == 0)
            return;
        // A sphere around the eye between the clip planes; drawn without depth so the scene always covers it.
        var radius = MathF.Max(near * 2f, far * 0.5f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(position);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(parts[0], skyMaterial, Matrix4x4.Transpose(model));
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private static void SetVec3(Shader shader, int location, Color c) => SetVec3(shader, location, new Vector3(c.R, c.G, c.B));

    private static void SetVec3(Shader shader, int location, Vector3 v)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec3);
    }

    private static void SetFloat(Shader shader, int location, float v)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Float);
    }

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private readonly struct ToonLocations(Shader s)
    {
        public readonly int HColor = Raylib.GetShaderLocation(s, "hColor");
        public readonly int SColor = Raylib.GetShaderLocation(s, "sColor");
        public readonly int Alpha = Raylib.GetShaderLocation(s, "alpha");
        public readonly int UseTexture = Raylib.GetShaderLocation(s, "useTexture");
        public readonly int Rim = Raylib.GetShaderLocation(s, "rim");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int ShadowGain = Raylib.GetShaderLocation(s, "shadowGain");
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int ToonBand = Raylib.GetShaderLocation(s, "toonBand");
        public readonly int AmbSky = Raylib.GetShaderLocation(s, "ambSky");
        public readonly int AmbEquator = Raylib.GetShaderLocation(s, "ambEquator");
        public readonly int AmbGround = Raylib.GetShaderLocation(s, "ambGround");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int PointCount = Raylib.GetShaderLocation(s, "pointCount");
        public readonly int PointPos = Raylib.GetShaderLocation(s, "pointPos");
        public readonly int PointColor = Raylib.GetShaderLocation(s, "pointColor");
        public readonly int PointRange = Raylib.GetShaderLocation(s, "pointRange");
        public readonly int FogMode = Raylib.GetShaderLocation(s, "fogMode");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogParams = Raylib.GetShaderLocation(s, "fogParams");
    }
}
