using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering;

/// <summary>Draws a mesh at its transform with a list of materials.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
}
