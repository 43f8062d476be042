/*
 * Draws a fixed picture of a runtime's scene straight through Raylib, as the baseline that
 * RenderBenchmark divides the engine's frame time by. The constructor loads the shaders, looks up
 * uniform locations and bakes camera, sun, meshes, poses and colours. Frame then draws the sky
 * followed by every baked mesh, using SetSky and SetFrame for the shared uniforms. Construction
 * needs an open window and a runtime that already has a main camera and a sun. Later movement in
 * the scene is not picked up, though sky, ambient and fog values are read from the settings each
 * frame.
 */
using System.Numerics;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Rendering;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Palmstorm.Bench.Rendering;

/// <summary>
/// The yardstick for the engine's drawing: the same meshes, poses and shader drawn by a plain Raylib loop with
/// everything prepared in advance (no scene, no frame loop, no culling, no material lookups).
/// </summary>
internal sealed class BareToonLoop : IDisposable
{
    /// <summary>
    /// One entry per renderer, in the runtime's order, with the matrix already transposed and the
    /// colours already looked up, so Frame does no scene work.
    /// </summary>
    private readonly List<(RMesh Mesh, Matrix4x4 Model, Vector3 Lit, Vector3 Shadow)> draws = [];
    private readonly Shader toon;
    private readonly Shader sky;
    private RMaterial toonMaterial;
    private RMaterial skyMaterial;
    private readonly int skyViewLoc, skyTopLoc, skyHorizonLoc, skyBottomLoc;
    /// <summary>
    /// Looked up once, since finding a uniform by name on each draw would add cost to the baseline.
    /// Raylib gives -1 for a name the shader lacks, and setting that location has no effect.
    /// </summary>
    private readonly int hLoc, sLoc, gainLoc, alphaLoc, rimLoc, viewLoc, sunDirLoc, sunColLoc, bandLoc, ambSkyLoc, ambEqLoc, ambGroundLoc, fogModeLoc, fogColLoc, fogParamsLoc;
    private readonly Matrix4x4 view, projection, skyModel;
    private readonly Vector3 viewPos, sunDir, sunColor;
    private readonly RMesh skyMesh;
    private readonly RenderSettings settings;

    public BareToonLoop(GameRuntime rt, int width, int height)
    {
        toon = Raylib.LoadShaderFromMemory(ToonShaderSource.Vertex, ToonShaderSource.ToonFragment);
        sky = Raylib.LoadShaderFromMemory(ToonShaderSource.Vertex, ToonShaderSource.SkyFragment);
        // The material holds the shader by value, so the shader must be loaded first and assigned
        // before any draw.
        toonMaterial = Raylib.LoadMaterialDefault();
        toonMaterial.Shader = toon;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        skyViewLoc = Raylib.GetShaderLocation(sky, "viewPos");
        skyTopLoc = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizonLoc = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyBottomLoc = Raylib.GetShaderLocation(sky, "skyBottom");
        hLoc = Raylib.GetShaderLocation(toon, "hColor");
        sLoc = Raylib.GetShaderLocation(toon, "sColor");
        gainLoc = Raylib.GetShaderLocation(toon, "shadowGain");
        alphaLoc = Raylib.GetShaderLocation(toon, "alpha");
        rimLoc = Raylib.GetShaderLocation(toon, "rim");
        viewLoc = Raylib.GetShaderLocation(toon, "viewPos");
        sunDirLoc = Raylib.GetShaderLocation(toon, "sunDir");
        sunColLoc = Raylib.GetShaderLocation(toon, "sunColor");
        bandLoc = Raylib.GetShaderLocation(toon, "toonBand");
        ambSkyLoc = Raylib.GetShaderLocation(toon, "ambSky");
        ambEqLoc = Raylib.GetShaderLocation(toon, "ambEquator");
        ambGroundLoc = Raylib.GetShaderLocation(toon, "ambGround");
        fogModeLoc = Raylib.GetShaderLocation(toon, "fogMode");
        fogColLoc = Raylib.GetShaderLocation(toon, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(toon, "fogParams");

        settings = rt.Rendering.Settings;
        var cam = rt.Rendering.MainCamera!;
        viewPos = cam.Transform.Position;
        // The scene is left-handed with the camera looking along +Z, while the projection below
        // expects it to look along -Z, hence the Z flip after the look-at. System.Numerics
        // multiplies row vectors, so this and every other matrix handed to Raylib is transposed.
        view = Matrix4x4.Transpose(Matrix4x4.CreateLookAtLeftHanded(viewPos, viewPos + cam.Transform.Forward, cam.Transform.Up) * Matrix4x4.CreateScale(1, 1, -1));
        // Dividing by 360 rather than 180 halves the angle while turning degrees into radians: a
        // 60 degree view gives 1 / tan(30°), about 1.732. At 540×960 the X scale is then 1.732 /
        // 0.5625, about 3.08.
        var f = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float n = cam.NearClip, fa = cam.FarClip, aspect = (float)width / height;
        // OpenGL's depth range: a point at the near distance comes out at -1 and one at the far
        // distance at 1. Near and far must differ, or the division breaks down.
        projection = Matrix4x4.Transpose(new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (fa + n) / (n - fa), -1, 0, 0, 2 * fa * n / (n - fa), 0));
        // Centred on the camera, so the sky surrounds the viewpoint, and scaled with the far
        // distance.
        skyModel = Matrix4x4.Transpose(Matrix4x4.CreateScale(fa * 0.5f) * Matrix4x4.CreateTranslation(viewPos));
        skyMesh = GpuMeshes.Get(MeshFactory.UnitSphere, null)[0];
        var sun = rt.Rendering.Sun!;
        sunDir = sun.Transform.Forward;
        // Intensity 1 with colour (1, 0.97, 0.9) gives (0.75, 0.7275, 0.675).
        var sc = sun.Color * (sun.Intensity * 0.75f);
        sunColor = new Vector3(sc.R, sc.G, sc.B);
        for (var i = 0; i < rt.Rendering.RendererCount; i++)
        {
            var r = rt.Rendering.GetRenderer(i);
            var m = r.SharedMaterial!;
            var h = m.GetColor(Palmstorm.Engine.Rendering.Material.HighlightColorName);
            var s = m.GetColor(Palmstorm.Engine.Rendering.Material.ShadowColorName);
            // Takes the first GPU mesh of each renderer, which makes one draw call per renderer.
            // Each one needs a mesh and a shared material, and is drawn opaque because SetFrame
            // fixes alpha at 1.
            draws.Add((GpuMeshes.Get(r.Mesh!, null)[0], Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), new Vector3(h.R, h.G, h.B), new Vector3(s.R, s.G, s.B)));
        }
    }

    public int DrawCount => draws.Count;

    public void Frame()
    {
        Raylib.BeginDrawing();
        var hz = settings.SkyHorizonColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(hz.R, hz.G, hz.B, (byte)255));
        // This camera only opens 3D mode. BeginMode3D loads matrices of its own, so the baked ones
        // must be set after it or they would be overwritten.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        SetSky();
        // The sky is seen from inside its sphere, so culling is off, and it neither tests nor
        // writes depth, so whatever is drawn later covers it. All three states must be restored
        // before the meshes.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(skyMesh, skyMaterial, skyModel);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        SetFrame();
        // Mode 0 culls the faces OpenGL counts as front, which keeps triangles wound clockwise on
        // screen. Mode 1 is put back after the loop because the engine draws in the same window
        // between rounds.
        Rlgl.SetCullFace(0);
        foreach (var d in draws)
        {
            // Uniforms stay set on the shader between draws, so only the two colours that differ
            // per mesh are sent here.
            Raylib.SetShaderValue(toon, hLoc, d.Lit, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(toon, sLoc, d.Shadow, ShaderUniformDataType.Vec3);
            Raylib.DrawMesh(d.Mesh, toonMaterial, d.Model);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // The meshes come from GpuMeshes and are not released here. Call this while the window is
        // still open, since unloading a shader needs its graphics context.
        Raylib.UnloadShader(toon);
        Raylib.UnloadShader(sky);
    }

    private void SetSky()
    {
        Raylib.SetShaderValue(sky, skyViewLoc, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyTopLoc, V(settings.SkyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizonLoc, V(settings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyBottomLoc, V(settings.SkyBottomColor), ShaderUniformDataType.Vec3);
    }

    private void SetFrame()
    {
        // Gain, alpha, band width and fog mode are constants here, while the rest comes from the
        // settings or the baked camera and sun. Changing a setting cannot alter those four.
        Raylib.SetShaderValue(toon, gainLoc, 1.4f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(toon, alphaLoc, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(toon, rimLoc, settings.RimStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(toon, viewLoc, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(toon, sunDirLoc, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(toon, sunColLoc, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(toon, bandLoc, 0.08f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(toon, ambSkyLoc, V(settings.AmbientSkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(toon, ambEqLoc, V(settings.AmbientEquatorColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(toon, ambGroundLoc, V(settings.AmbientGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(toon, fogModeLoc, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(toon, fogColLoc, V(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(toon, fogParamsLoc, new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Drops alpha, as the shader colours are sent as three floats.
    /// </summary>
    private static Vector3 V(Palmstorm.Engine.Mathematics.Color c) => new(c.R, c.G, c.B);
}
