using System.Numerics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Rendering;
using Raylib_cs;
using Camera = Palmstorm.Engine.Rendering.Camera;
using Color = Palmstorm.Engine.Mathematics.Color;
using EngineMaterial = Palmstorm.Engine.Rendering.Material;
using RenderTexture = Palmstorm.Engine.Rendering.RenderTexture;
using RMaterial = Raylib_cs.Material;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D world: every enabled camera in ascending depth, texture cameras first into their targets, then
/// the screen cameras. Per camera: the clear (sky gradient, colour or depth), the opaque renderers with the toon
/// shader, the see-through ones, then the world layers (particles, trails, bolts). The UI is left to later passes.
/// </summary>
public sealed class SceneDrawPass : IDrawPass
{
    /// <summary>Batches unused this many frames are dropped (their materials were likely destroyed).</summary>
    private const int BatchIdleLimit = 300;

    /// <summary>The <see cref="SceneScale"/> a window drawn by a software renderer uses.</summary>
    public const float SoftwareSceneScale = 0.75f;

    private readonly List<IWorldLayer> layers = [];
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> seeThrough = [];
    private readonly Dictionary<BatchKey, DrawBatch> batches = [];
    private readonly List<BatchKey> batchKeys = [];
    private readonly List<DrawBatch> activeBatches = [];
    private readonly EngineMaterial defaultMaterial = new("Default", new Color(0.85f, 0.85f, 0.85f));
    private readonly FrameLighting lighting = new();
    private Camera[] order = new Camera[8];
    private ToonProgram? single;
    private ToonProgram? instanced;
    private Shader sky;
    private RMaterial skyMaterial;
    private int skyTopLoc, skyHorizonLoc, skyBottomLoc, skyViewLoc;
    private GameRuntime? runtime;
    private bool initialized;
    private Shader edgeSmooth;
    private int edgeTexelLoc = -1;
    private bool edgeSmoothLoaded;
    private RenderTexture2D screenTarget;
    private Frustum frustum;
    private float sceneScale = 1f;

    /// <summary>Mesh draw calls in the last frame (all cameras, instanced batches counting once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers skipped in the last frame because they were outside a camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>Draw copies of one mesh with one material in a single instanced call (on by default).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Draws the screen cameras into a texture and smooths its edges on the way to the screen, for a window
    /// without multisampling (a software renderer, where multisampling costs most of the frame).
    /// </summary>
    public bool SmoothEdges { get; set; }

    /// <summary>
    /// With <see cref="SmoothEdges"/>, the share of the window's width and height the screen cameras are drawn at
    /// before the smoothing pass scales them up (1 = full size). A software renderer spends most of a frame filling
    /// pixels, so fewer of them buy the frame rate; the UI passes after this one stay at full size.
    /// </summary>
    public float SceneScale
    {
        get => sceneScale;
        set => sceneScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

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
        single = new ToonProgram(ToonShaderSource.Vertex, ToonShaderSource.ToonFragment, instanced: false);
        instanced = new ToonProgram(ToonShaderSource.InstancedVertex, ToonShaderSource.ToonFragment, instanced: true);
        sky = Raylib.LoadShaderFromMemory(ToonShaderSource.Vertex, ToonShaderSource.SkyFragment);
        if (!single.Valid || !Raylib.IsShaderValid(sky))
            rt.Log.Error("The toon shader did not compile; the 3D scene is drawn with Raylib's default shader");
        if (!instanced.Valid)
        {
            rt.Log.Warning("The instanced toon shader did not compile; every renderer is drawn on its own");
            Instancing = false;
        }
        skyTopLoc = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizonLoc = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyBottomLoc = Raylib.GetShaderLocation(sky, "skyBottom");
        skyViewLoc = Raylib.GetShaderLocation(sky, "viewPos");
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
        var smoothing = SmoothEdges && HasScreenCamera(count);
        var (sw, sh) = smoothing ? ScaledSize(w, h, sceneScale) : (w, h);
        smoothing = smoothing && PrepareEdgeSmoothing(sw, sh);
        if (smoothing)
        {
            Raylib.BeginTextureMode(screenTarget);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        else
        {
            (sw, sh) = (w, h);
        }
        for (var i = 0; i < count; i++)
        {
            if (order[i].TargetTexture == null)
                DrawCamera(order[i], sw, sh);
        }
        if (smoothing)
        {
            Raylib.EndTextureMode();
            Raylib.BeginShaderMode(edgeSmooth);
            if (edgeTexelLoc >= 0)
                Raylib.SetShaderValue(edgeSmooth, edgeTexelLoc, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
            // Render textures keep the bottom row first: a negative height turns the picture upright.
            Raylib.DrawTexturePro(screenTarget.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }
        Array.Clear(order, 0, count);
        PruneBatches();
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
        if (screenTarget.Id != 0)
            Raylib.UnloadRenderTexture(screenTarget);
        screenTarget = default;
        if (edgeSmoothLoaded)
            Raylib.UnloadShader(edgeSmooth);
        edgeSmoothLoaded = false;
        batches.Clear();
        batchKeys.Clear();
        GpuMeshes.Clear();
        if (initialized)
        {
            single!.Unload();
            instanced!.Unload();
            Raylib.UnloadShader(sky);
        }
        initialized = false;
    }

    private bool HasScreenCamera(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (order[i].TargetTexture == null)
                return true;
        }
        return false;
    }

    /// <summary>The size the screen cameras are drawn at for a window of the given size (at least one pixel each way).</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    // The smoothing shader once, and a target again whenever the window or the scale changes size.
    private bool PrepareEdgeSmoothing(int width, int height)
    {
        if (!edgeSmoothLoaded)
        {
            edgeSmoothLoaded = true;
            edgeSmooth = Raylib.LoadShaderFromMemory(null, ToonShaderSource.EdgeSmoothFragment);
            if (!Raylib.IsShaderValid(edgeSmooth))
            {
                runtime!.Log.Warning("The edge-smoothing shader did not compile; edges are drawn without smoothing");
                SmoothEdges = false;
                return false;
            }
            edgeTexelLoc = Raylib.GetShaderLocation(edgeSmooth, "texel");
        }
        if (!Raylib.IsShaderValid(edgeSmooth))
            return false;
        if (screenTarget.Id != 0 && screenTarget.Texture.Width == width && screenTarget.Texture.Height == height)
            return true;
        if (screenTarget.Id != 0)
            Raylib.UnloadRenderTexture(screenTarget);
        screenTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(screenTarget.Texture, TextureFilter.Bilinear);
        return true;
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

    private void DrawCamera(Camera cam, int width, int height)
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
        frustum = new Frustum(view, cam.EffectiveFieldOfView, aspect, near, far);

        // Raylib's own camera only pushes the matrix state and turns depth on; both matrices are replaced at once.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.EffectiveFieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlSpace.Projection(cam.EffectiveFieldOfView, aspect, near, far)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(GlSpace.View(view)));

        lighting.Gather(runtime.Rendering, settings, position);
        single!.SetFrame(lighting);
        if (Instancing)
            instanced!.SetFrame(lighting);
        if (cam.ClearFlags == CameraClearFlags.Skybox)
            DrawSky(settings, position, near, far);

        Rlgl.SetCullFace(GlSpace.CullFront);
        DrawRenderers(cam.CullingMask, settings.RimStrength);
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

    private void DrawRenderers(int cullingMask, float defaultRim)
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
            Collect(r);
        }
        DrawBatches(defaultRim);
        if (seeThrough.Count == 0)
            return;
        // See-through surfaces (shields) go last, far to near, one by one, without writing depth.
        SortFarToNear(seeThrough);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < seeThrough.Count; i++)
            DrawSingle(seeThrough[i], defaultRim);
        Rlgl.EnableDepthMask();
        seeThrough.Clear();
    }

    // Insertion sort: there are few see-through renderers, and it allocates nothing.
    private void SortFarToNear(List<MeshRenderer> list)
    {
        var eye = lighting.ViewPosition;
        for (var i = 1; i < list.Count; i++)
        {
            var r = list[i];
            var d = Vector3.DistanceSquared(r.Transform.Position, eye);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(list[j].Transform.Position, eye) < d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = r;
        }
    }

    private void Collect(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var model = r.Transform.LocalToWorldMatrix;
        if (!frustum.Intersects(mesh.Bounds.Transformed(model)))
        {
            Culled++;
            return;
        }
        var parts = GpuMeshes.Get(mesh, runtime!.Log);
        var transposed = Matrix4x4.Transpose(model);
        for (var s = 0; s < parts.Length; s++)
        {
            var material = r.GetDrawMaterial(s) ?? defaultMaterial;
            var key = new BatchKey(mesh, s, mesh.Version, material);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new DrawBatch(parts[s], material);
                batches.Add(key, batch);
                batchKeys.Add(key);
            }
            if (batch.Count == 0)
            {
                activeBatches.Add(batch);
                batch.IdleFrames = 0;
            }
            batch.Add(transposed);
        }
    }

    private unsafe void DrawBatches(float defaultRim)
    {
        for (var i = 0; i < activeBatches.Count; i++)
        {
            var b = activeBatches[i];
            if (b.Count == 1 || !Instancing)
            {
                single!.Apply(b.Material, defaultRim);
                for (var k = 0; k < b.Count; k++)
                {
                    Raylib.DrawMesh(b.Mesh, single.Material, b.Transforms[k]);
                    DrawCalls++;
                }
            }
            else
            {
                instanced!.Apply(b.Material, defaultRim);
                fixed (Matrix4x4* m = b.Transforms)
                    Raylib.DrawMeshInstanced(b.Mesh, instanced.Material, m, b.Count);
                DrawCalls++;
            }
            b.Count = 0;
        }
        activeBatches.Clear();
    }

    private void DrawSingle(MeshRenderer r, float defaultRim)
    {
        var mesh = r.Mesh!;
        var model = r.Transform.LocalToWorldMatrix;
        if (!frustum.Intersects(mesh.Bounds.Transformed(model)))
        {
            Culled++;
            return;
        }
        var parts = GpuMeshes.Get(mesh, runtime!.Log);
        var transposed = Matrix4x4.Transpose(model);
        for (var s = 0; s < parts.Length; s++)
        {
            single!.Apply(r.GetDrawMaterial(s) ?? defaultMaterial, defaultRim);
            Raylib.DrawMesh(parts[s], single.Material, transposed);
            DrawCalls++;
        }
    }

    private void PruneBatches()
    {
        for (var i = batchKeys.Count - 1; i >= 0; i--)
        {
            var key = batchKeys[i];
            var batch = batches[key];
            if (++batch.IdleFrames <= BatchIdleLimit)
                continue;
            batches.Remove(key);
            batchKeys[i] = batchKeys[^1];
            batchKeys.RemoveAt(batchKeys.Count - 1);
        }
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

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private readonly record struct BatchKey(Palmstorm.Engine.Rendering.Mesh Mesh, int SubMesh, int Version, EngineMaterial Material);
}
