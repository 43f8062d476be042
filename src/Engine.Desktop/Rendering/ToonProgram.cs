/*
 * Turns engine lighting and materials into shader uniforms. The constructor loads the shader and
 * looks up its uniform locations once. For each camera, SetFrame has to run before the Apply calls
 * that depend on it, since it uploads the shared lighting and makes the next Apply write
 * everything again. Apply uploads one material's values and puts its texture into the Raylib
 * material, which the caller then draws with through Material.
 */
using System.Numerics;
using Raylib_cs;
using Color = Palmstorm.Engine.Mathematics.Color;
using EngineMaterial = Palmstorm.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>One compiled variant of the toon shader with its uniform locations, and the material last applied to it
/// (so runs of renderers with one material set their uniforms once).</summary>
internal sealed class ToonProgram
{
    /// <summary>
    /// GL gives -1 for a uniform the shader lacks or doesn't use. SetVec3 and SetFloat skip those,
    /// so shaders with fewer uniforms can share this class.
    /// </summary>
    private readonly int hColor, sColor, shadowGain, alpha, useTexture, rim, emission;
    private readonly int sunDir, sunColor, toonBand, ambSky, ambEquator, ambGround, viewPos;
    private readonly int pointCount, pointPos, pointColor, pointRange, fogMode, fogColor, fogParams;
    private EngineMaterial? last;
    private int lastVersion;
    /// <summary>
    /// A struct whose Maps is a pointer, so copies handed out by the Material property see the
    /// textures Apply writes later.
    /// </summary>
    private RMaterial material;

    public unsafe ToonProgram(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib.IsShaderValid(Shader);
        if (instanced)
        {
            // Raylib 5.5 feeds instance matrices to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        hColor = Loc("hColor");
        sColor = Loc("sColor");
        shadowGain = Loc("shadowGain");
        alpha = Loc("alpha");
        useTexture = Loc("useTexture");
        rim = Loc("rim");
        emission = Loc("emission");
        sunDir = Loc("sunDir");
        sunColor = Loc("sunColor");
        toonBand = Loc("toonBand");
        ambSky = Loc("ambSky");
        ambEquator = Loc("ambEquator");
        ambGround = Loc("ambGround");
        viewPos = Loc("viewPos");
        pointCount = Loc("pointCount");
        pointPos = Loc("pointPos");
        pointColor = Loc("pointColor");
        pointRange = Loc("pointRange");
        fogMode = Loc("fogMode");
        fogColor = Loc("fogColor");
        fogParams = Loc("fogParams");
    }

    /// <summary>
    /// Returned by value, but Locs points to native memory, so the constructor's write through this
    /// property reaches the table Raylib reads.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>
    /// Raylib's check, taken once after loading; SetFrame and Apply don't consult it.
    /// </summary>
    public bool Valid { get; }

    public RMaterial Material => material;

    public void Unload() => Raylib.UnloadShader(Shader);

    /// <summary>Per-camera uniforms: sun, ambient, fog, eye and point lights.</summary>
    public unsafe void SetFrame(in FrameLighting f)
    {
        SetVec3(sunDir, f.SunDirection);
        SetVec3(sunColor, f.SunColor);
        SetFloat(toonBand, f.ToonBand);
        SetVec3(ambSky, f.AmbientSky);
        SetVec3(ambEquator, f.AmbientEquator);
        SetVec3(ambGround, f.AmbientGround);
        SetVec3(viewPos, f.ViewPosition);
        Raylib.SetShaderValue(Shader, fogMode, f.FogMode, ShaderUniformDataType.Int);
        SetVec3(fogColor, f.FogColor);
        SetVec3(fogParams, f.FogParams);
        Raylib.SetShaderValue(Shader, pointCount, f.PointCount, ShaderUniformDataType.Int);
        // With no lights the old array values stay in the shader, unread, because its loop stops
        // at pointCount.
        if (f.PointCount > 0)
        {
            // PointCount must not exceed the length of these arrays or
            // ToonShaderSource.MaxPointLights, the size declared in the shader.
            fixed (Vector3* p = f.PointPositions)
                Raylib.SetShaderValueV(Shader, pointPos, p, ShaderUniformDataType.Vec3, f.PointCount);
            fixed (Vector3* c = f.PointColors)
                Raylib.SetShaderValueV(Shader, pointColor, c, ShaderUniformDataType.Vec3, f.PointCount);
            fixed (float* r = f.PointRanges)
                Raylib.SetShaderValueV(Shader, pointRange, r, ShaderUniformDataType.Float, f.PointCount);
        }
        // No material matches null, so the next Apply uploads in full and fetches its texture from
        // GpuTextures again.
        last = null;
    }

    /// <summary>
    /// defaultRim is passed as the fallback for a material without its own rim. It isn't part of
    /// the repeat check, so a new value alone has no effect until SetFrame runs or another material
    /// is applied.
    /// </summary>
    public unsafe void Apply(EngineMaterial m, float defaultRim)
    {
        if (ReferenceEquals(m, last) && m.Version == lastVersion)
            return;
        last = m;
        lastVersion = m.Version;
        SetVec3(hColor, m.GetColor(EngineMaterial.HighlightColorName));
        SetVec3(sColor, m.GetColor(EngineMaterial.ShadowColorName));
        // A chosen shadow tone is shown about as chosen; without one, the main colour is darkened by the light alone.
        SetFloat(shadowGain, m.HasProperty(EngineMaterial.ShadowColorName) ? 1.4f : 1f);
        SetFloat(alpha, m.Color.A);
        SetFloat(rim, m.GetFloat(EngineMaterial.RimName, defaultRim));
        // The shader uses this as a mix weight, where values outside 0 to 1 would overshoot: 1.5
        // is sent as 1, which shows the plain highlight colour times the tint.
        SetFloat(emission, Math.Clamp(m.GetFloat(EngineMaterial.EmissionName), 0f, 1f));
        var tex = m.MainTexture;
        if (tex != null)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextures.Get(tex);
            SetFloat(useTexture, 1f);
        }
        else
        {
            // Replaces the previous material's texture, which would otherwise stay in the shared
            // map; the shader ignores the sample while useTexture is 0.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetFloat(useTexture, 0f);
        }
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void SetVec3(int location, Color c) => SetVec3(location, new Vector3(c.R, c.G, c.B));

    private void SetVec3(int location, Vector3 v)
    {
        if (location >= 0)
            Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(int location, float v)
    {
        if (location >= 0)
            Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Float);
    }
}
