namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShapeType
{
    /// <summary>At the emitter, in a random direction.</summary>
    Point,

    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards.</summary>
    Sphere,

    /// <summary>On a disc of <see cref="ParticleSystem.ShapeRadius"/>, moving along +Z within <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, moving along +Z.</summary>
    Box,

    /// <summary>On the triangles of <see cref="ParticleSystem.ShapeMeshRenderer"/>'s mesh, moving along the surface normal.</summary>
    MeshRenderer,
}
