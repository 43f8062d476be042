using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Hands;

/// <summary>On every gun: the power's tint and the effect objects the hands carry while the gun is current.</summary>
public sealed class HandsEffectsHolder : Component
{
    public Material? powerMaterial;
    public Transform[] effects = [];

    public void PlaceEffects(Transform[] effectsPlaces, MeshRenderer[] colorChangeable)
    {
    }

    public void ReturnEffects()
    {
    }
}
