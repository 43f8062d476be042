using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Enemies;

/// <summary>While its object (the frost effect) is shown, the figure's parts wear the frozen material.</summary>
public sealed class FrostTint : Component, IPrewarmed
{
    public Material? frozenMaterial;
    public MeshRenderer[] renderers = [];

    private Material?[] originals = [];
    private bool tinted;

    // Room for the parts' own materials, made with the figure: the first frost comes in the middle of a fight.
    public void Prewarm() => SizeOriginals();

    /// <summary>The parts to tint, with that room made now.</summary>
    public void TintParts(MeshRenderer[] parts)
    {
        renderers = parts;
        SizeOriginals();
    }

    private void SizeOriginals()
    {
        if (originals.Length != renderers.Length)
            originals = new Material?[renderers.Length];
    }

    protected override void OnEnable()
    {
        if (frozenMaterial == null || tinted)
            return;
        SizeOriginals();
        for (var i = 0; i < renderers.Length; i++)
        {
            originals[i] = renderers[i].SharedMaterial;
            renderers[i].SharedMaterial = frozenMaterial;
        }
        tinted = true;
    }

    protected override void OnDisable()
    {
        if (!tinted)
            return;
        for (var i = 0; i < renderers.Length; i++)
        {
            // A part recoloured meanwhile (the defeat colour) keeps its new material.
            if (renderers[i].SharedMaterial == frozenMaterial)
                renderers[i].SharedMaterial = originals[i];
        }
        tinted = false;
    }
}
