using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Level;

/// <summary>Marks a block of scenery with a weight for scene authoring; nothing reads it at run time.</summary>
public sealed class CitySector : Component
{
    public int weight;
}
