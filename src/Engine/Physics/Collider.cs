using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>Base of all colliders.</summary>
public abstract class Collider : Component
{
}
