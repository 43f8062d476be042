using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// What a collision handler is told about a contact, seen from the receiving side: the other collider,
/// its body and its pre-impact velocity, and the impulse of the step (velocity and impulse are zero on exit).
/// The world reuses one instance, so it is valid only during the handler; copy what you need to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other collider's object (the one that carries its components).</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other body's object when it has a body, else the other collider's object.</summary>
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;

    /// <summary>The other body's velocity at the start of the step in which the contact began (zero for static).</summary>
    public Vector3 OtherVelocity { get; internal set; }

    /// <summary>Sum of the contact impulses of the step, pointing into the receiving collider.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Sum of the contact impulses' magnitudes of the step.</summary>
    public float ImpulseMagnitude { get; internal set; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider into the receiving one.</summary>
    public Vector3 ContactNormal { get; internal set; }
}
