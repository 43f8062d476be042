using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Scenery;

namespace Palmstorm.Game.Widgets;

/// <summary>
/// Gives an effect and its children one colour gradient (smoke keeps its own), tints its point light with the
/// gradient's second colour and keeps it on the glow layer; <see cref="ResetColor"/> brings back what it had.
/// </summary>
[ExecutionOrder(1000)]
public sealed class ColorControl : Component
{
    public const string SmokeName = "Smoke";
    public const string PointLightName = "Point light";
    public const string DefaultLayerName = "Default";

    public Gradient colorMap = new();
    public bool glowActive = true;

    [ContentIgnore] public Gradient StartingColorMap = new();

    private readonly List<ParticleSystem> pss = [];
    private bool warnedLayer;

    protected override void Awake()
    {
        if (GetComponent<ParticleSystem>() is { } own)
        {
            StartingColorMap = own.ColorOverLifetime.Clone();
            colorMap = own.ColorOverLifetime.Clone();
        }
    }

    protected override void OnEnable()
    {
        if (GetComponent<ParticleSystem>() is { } own)
            StartingColorMap = own.ColorOverLifetime.Clone();
    }

    public void ResetColor()
    {
        colorMap = StartingColorMap.Clone();
        Log.Info("Color Reset: " + Name);
    }

    /// <summary>Whether the glow layer exists; the effect stays on its layer when it does not.</summary>
    public bool CheckLayerExists() => Runtime.Layers.NameToLayer(AwesomeParticleController.GlowLayerName) >= 0;

    protected override void LateUpdate()
    {
        pss.Clear();
        GetComponentsInChildren(pss, true);
        for (var i = 0; i < pss.Count; i++)
        {
            var ps = pss[i];
            if (ps.Name == SmokeName)
                continue;
            ps.ColorOverLifetime = colorMap;
            ps.ColorOverLifetimeEnabled = true;
        }
        var keys = colorMap.ColorKeys;
        if (keys.Length > 1 && Transform.Find(PointLightName)?.GameObject.GetComponent<Light>() is { } light)
            light.Color = keys[1].Color;
        var layer = Runtime.Layers.NameToLayer(glowActive ? AwesomeParticleController.GlowLayerName : DefaultLayerName);
        if (layer < 0)
        {
            if (!warnedLayer)
                Log.Warning($"ColorControl on '{Name}': there is no layer named '{(glowActive ? AwesomeParticleController.GlowLayerName : DefaultLayerName)}'");
            warnedLayer = true;
            return;
        }
        GameObject.Layer = layer;
        for (var c = 0; c < Transform.ChildCount; c++)
            Transform.GetChild(c).GameObject.Layer = layer;
    }
}
