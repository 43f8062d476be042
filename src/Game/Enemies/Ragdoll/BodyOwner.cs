using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Sits on a ragdoll's body root and names the object the body belongs to (the enemy's root, where its health and
/// reactions live). The body leaves that root when it falls or is grabbed, so its bones cannot find it by parents.
/// </summary>
public sealed class BodyOwner : Component
{
    public GameObject? owner;
}
