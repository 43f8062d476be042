using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering;

/// <summary>A shared material described in a data file; a renderer's material field names the file
/// ("data/materials/Red") and every renderer naming it shares the one <see cref="Material"/>.</summary>
public sealed class MaterialAsset : DataAsset
{
    private Material? material;

    public Color Color { get; set; } = Color.White;

    /// <summary>The toon lit tone; the main colour when absent.</summary>
    public Color? LitColor { get; set; }

    /// <summary>The toon shadow tone; the main colour when absent.</summary>
    public Color? ShadowColor { get; set; }

    /// <summary>Silhouette light, 0 to 1.</summary>
    public float Rim { get; set; }

    /// <summary>Share of the colour drawn unlit, 0 to 1 (glowing parts).</summary>
    public float Emission { get; set; }

    [ContentIgnore]
    public Material Material => material ??= Build();

    private Material Build()
    {
        var m = new Material(Name, Color);
        if (LitColor is { } lit)
            m.SetColor(Material.HighlightColorName, lit);
        if (ShadowColor is { } shadow)
            m.SetColor(Material.ShadowColorName, shadow);
        if (Rim > 0f)
            m.SetFloat(Material.RimName, Rim);
        if (Emission > 0f)
            m.SetFloat(Material.EmissionName, Emission);
        return m;
    }
}
