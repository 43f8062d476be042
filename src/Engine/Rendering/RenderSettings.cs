using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering;

/// <summary>Scene-wide drawing settings: fog, sky and ambient light. Code may change them at run time.</summary>
public sealed class RenderSettings
{
    public const string SkyTopColorName = "_TopColor";
    public const string SkyHorizonColorName = "_HorizonColor";
    public const string SkyBottomColorName = "_BottomColor";

    public bool FogEnabled { get; set; } = true;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.95f);

    public float FogStartDistance { get; set; } = 25f;

    public float FogEndDistance { get; set; } = 90f;

    /// <summary>Used by the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>Ambient light from above (normals pointing up).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.66f, 0.76f);

    /// <summary>Ambient light from the sides.</summary>
    public Color AmbientEquatorColor { get; set; } = new(0.5f, 0.5f, 0.52f);

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.33f, 0.33f);

    /// <summary>When set, its "_TopColor", "_HorizonColor" and "_BottomColor" replace the sky colours below.</summary>
    public Material? SkyMaterial { get; set; }

    public Color SkyTopColor { get; set; } = new(0.33f, 0.6f, 0.95f);

    public Color SkyHorizonColor { get; set; } = new(0.8f, 0.88f, 0.97f);

    public Color SkyBottomColor { get; set; } = new(0.66f, 0.72f, 0.8f);

    /// <summary>Strength of the light added at silhouettes for materials without "_Rim".</summary>
    public float RimStrength { get; set; } = 0.25f;

    public Color ResolveSkyTop() => SkyMaterial != null && SkyMaterial.TryGetColor(SkyTopColorName, out var c) ? c : SkyTopColor;

    public Color ResolveSkyHorizon() => SkyMaterial != null && SkyMaterial.TryGetColor(SkyHorizonColorName, out var c) ? c : SkyHorizonColor;

    public Color ResolveSkyBottom() => SkyMaterial != null && SkyMaterial.TryGetColor(SkyBottomColorName, out var c) ? c : SkyBottomColor;
}
