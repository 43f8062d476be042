using System.Numerics;

namespace Palmstorm.Engine.Rendering;

/// <summary>Triangle mesh as vertex arrays. The window host uploads it on first use and again when
/// <see cref="Version"/> changes.</summary>
public sealed class Mesh(string name)
{
    public string Name { get; } = name;

    public Vector3[] Positions { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] UVs { get; set; } = [];

    /// <summary>Three indices per triangle, wound clockwise seen from outside (left-handed, like the engine).</summary>
    public int[] Indices { get; set; } = [];

    public int Version { get; private set; }

    /// <summary>Call after changing the arrays.</summary>
    public void MarkChanged() => Version++;
}
