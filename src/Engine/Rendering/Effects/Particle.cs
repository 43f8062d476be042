using System.Numerics;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the system's simulation space;
/// the world values, size and colour are what is drawn this frame.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 WorldPosition;
    public Vector3 WorldVelocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;

    /// <summary>Degrees, around the view axis.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;

    /// <summary>A per-particle random in [0, 1] (noise phase).</summary>
    public float Seed;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
