using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Darkens a body towards half-transparent mid-grey as its health falls. The colours are taken once, so the tint
/// follows the health itself instead of compounding with every hit of a damage-over-time effect.
/// </summary>
internal sealed class DamageTint
{
    private static readonly Color Hurt = new(0.25f, 0.25f, 0.25f, 0.5f);

    private readonly Material[] materials;
    private readonly Color[] baseColors;

    public DamageTint(MeshRenderer?[] renderers)
    {
        var found = new List<Material>();
        foreach (var renderer in renderers)
        {
            if (renderer == null)
                continue;
            // The renderer's own copies: the shared materials belong to every enemy of that look.
            foreach (var m in renderer.Materials)
            {
                if (m != null)
                    found.Add(m);
            }
        }
        materials = found.ToArray();
        baseColors = new Color[materials.Length];
        for (var i = 0; i < materials.Length; i++)
            baseColors[i] = materials[i].Color;
    }

    /// <summary>Full colour at full health, the grey at none.</summary>
    public void Apply(float health01)
    {
        var w = MathUtil.Clamp01(health01);
        for (var i = 0; i < materials.Length; i++)
            materials[i].Color = Color.Lerp(Hurt, baseColors[i], w);
    }
}
