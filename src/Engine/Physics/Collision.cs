namespace Palmstorm.Engine.Physics;

/// <summary>What a collision handler is told about a contact.</summary>
public sealed class Collision
{
}
