namespace Palmstorm.Engine.Rendering;

/// <summary>The generated shapes of <see cref="MeshFactory"/>.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
