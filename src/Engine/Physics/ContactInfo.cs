using System.Numerics;

namespace Palmstorm.Engine.Physics;

/// <summary>What a new collision pair carries to its enter callback, seen from collider A of the pair.</summary>
internal struct ContactInfo
{
    public Vector3 VelocityA;
    public Vector3 VelocityB;

    /// <summary>Impulse applied to B (A receives the opposite).</summary>
    public Vector3 Impulse;
    public float ImpulseMagnitude;
    public Vector3 Point;

    /// <summary>Normal pointing from A into B.</summary>
    public Vector3 Normal;

    /// <summary>False for a contact Jitter found at the end of the step and has not solved yet (no impulse).</summary>
    public bool Solved;

    public readonly ContactInfo Flipped() => new()
    {
        VelocityA = VelocityB,
        VelocityB = VelocityA,
        Impulse = -Impulse,
        ImpulseMagnitude = ImpulseMagnitude,
        Point = Point,
        Normal = -Normal,
        Solved = Solved,
    };
}
