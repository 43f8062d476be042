using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>The closest hit of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>The body's object when the collider has a body, else the collider's object.</summary>
    public readonly Transform Transform => Collider.AttachedRigidbody is { } body ? body.Transform : Collider.Transform;

    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
