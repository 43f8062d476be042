using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Enemies;

/// <summary>Recolours an enemy's body: by health on demand, and for good on defeat.</summary>
public sealed class EnemyHealthVisual : Component
{
    public const string HighlightColor = "_HColor";
    public const string ShadowColor = "_SColor";

    private const float LerpSpeed = 20f;

    public EnemyHealth? health;

    public HealthPercentToColor[] percentToColor = [];

    public Color defeatedColor;

    public MeshRenderer[] renderers = [];

    // The renderers' own material copies, taken once so recolouring each frame allocates nothing.
    [ContentIgnore] private readonly List<Material> materials = [];
    private bool materialsTaken;

    protected override void Start()
    {
        if (health == null)
        {
            Log.Error($"{this}: 'health' is not set");
            return;
        }
        health.OnDefeated += SetDefeatedColor;
        // The body is built by now (the figure builds it on waking): its copies are made with the level rather
        // than in the middle of a fight, at the first hit.
        TakeMaterials();
    }

    public void SetDefeatedColor()
    {
        TakeMaterials();
        foreach (var material in materials)
        {
            material.Color = defeatedColor;
            material.SetColor(ShadowColor, defeatedColor);
            material.SetColor(HighlightColor, Color.White);
            material.MainTexture = null;
        }
    }

    /// <summary>Moves the body colour towards the colour of the current health; the last matching row wins.</summary>
    public void UpdateVisual()
    {
        if (health == null)
            return;
        var target = Color.White;
        if (percentToColor.Length > 0 && health.MaxHealth > 0f)
        {
            var percent = health.CurrentHealth / health.MaxHealth * 100f;
            foreach (var row in percentToColor)
            {
                if (row != null && row.Holds(percent))
                    target = row.color;
            }
        }

        TakeMaterials();
        if (materials.Count == 0 || materials[0].Color == target || target == Color.White)
            return;
        var t = Time.DeltaTime * LerpSpeed;
        foreach (var material in materials)
            material.Color = Color.Lerp(material.Color, target, t);
    }

    private void TakeMaterials()
    {
        if (materialsTaken)
            return;
        materialsTaken = true;
        foreach (var renderer in renderers)
        {
            if (renderer == null)
                continue;
            foreach (var material in renderer.Materials)
            {
                if (material != null)
                    materials.Add(material);
            }
        }
    }
}
