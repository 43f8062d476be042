using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering;

/// <summary>A light of the scene; the first enabled directional light is the sun (<see cref="RenderWorld.Sun"/>).
/// The drawing uses the sun and the four point lights nearest each camera.</summary>
public class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    protected internal sealed override void OnEnable() => Runtime.Rendering.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Rendering.Unregister(this);
}
