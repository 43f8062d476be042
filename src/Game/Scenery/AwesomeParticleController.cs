using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Scenery;

/// <summary>
/// A glow effect rig that rides with the main camera. Its glowing objects (and their direct children) are put on
/// the "Awesome Glow" layer when it is enabled and on <see cref="ResetGlowLayers"/>.
/// </summary>
public sealed class AwesomeParticleController : Component
{
    public const string GlowLayerName = "Awesome Glow";

    public GameObject[] glowObjects = [];

    protected override void OnEnable() => ResetGlowLayers();

    public void ResetGlowLayers()
    {
        var layer = Runtime.Layers.NameToLayer(GlowLayerName);
        if (layer < 0)
        {
            Log.Warning($"AwesomeParticleController on '{Name}': there is no layer named '{GlowLayerName}'");
            return;
        }
        for (var i = 0; i < glowObjects.Length; i++)
        {
            var glow = glowObjects[i];
            if (GameObject.IsNullOrDead(glow))
                continue;
            glow.Layer = layer;
            var t = glow.Transform;
            for (var c = 0; c < t.ChildCount; c++)
                t.GetChild(c).GameObject.Layer = layer;
        }
    }

    protected override void LateUpdate()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera != null)
            Transform.SetPositionAndRotation(camera.Transform.Position, camera.Transform.Rotation);
    }
}
