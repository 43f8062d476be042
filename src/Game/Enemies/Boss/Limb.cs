using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>The segments of one arm or leg, from the body outwards.</summary>
[Serializable]
public sealed class Limb
{
    public Transform[] limbs = [];
}
