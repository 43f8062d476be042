using System.Numerics;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering;

/// <summary>Triangle mesh as vertex arrays. The window host uploads it on first use and again when
/// <see cref="Version"/> changes.</summary>
public sealed class Mesh(string name)
{
    private SubMesh[] subMeshes = [];

    public string Name { get; } = name;

    /// <summary>
    /// True for the shared unit meshes of <see cref="MeshFactory"/>: setting their arrays, ranges, bounds or normals
    /// throws, since every renderer in the process that names one would change with it. Build a mesh of your own to
    /// change it (the arrays' elements are not guarded: leave them alone).
    /// </summary>
    public bool IsReadOnly { get; private set; }

    public Vector3[] Positions
    {
        get;
        set => field = Writable(value);
    } = [];

    public Vector3[] Normals
    {
        get;
        set => field = Writable(value);
    } = [];

    public Vector2[] UVs
    {
        get;
        set => field = Writable(value);
    } = [];

    /// <summary>Optional per-vertex colours, multiplied with the material's colours; empty when unused.</summary>
    public Color[] Colors
    {
        get;
        set => field = Writable(value);
    } = [];

    /// <summary>Three indices per triangle, wound clockwise seen from outside (left-handed, like the engine).</summary>
    public int[] Indices
    {
        get;
        set => field = Writable(value);
    } = [];

    public int Version { get; private set; }

    /// <summary>Local bounds of the positions, refreshed by <see cref="MarkChanged"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Index ranges drawn with one material each; a mesh without ranges is one submesh of all indices.</summary>
    public int SubMeshCount => subMeshes.Length == 0 ? 1 : subMeshes.Length;

    public SubMesh GetSubMesh(int index) =>
        subMeshes.Length == 0 ? new SubMesh(0, Indices.Length) : subMeshes[index];

    /// <summary>Splits the indices into ranges (each a multiple of three, inside the index array).</summary>
    public void SetSubMeshes(ReadOnlySpan<SubMesh> ranges)
    {
        ThrowIfReadOnly();
        foreach (var r in ranges)
        {
            if (r.Start < 0 || r.Count < 0 || r.Start + r.Count > Indices.Length || r.Start % 3 != 0 || r.Count % 3 != 0)
                throw new ArgumentException($"submesh {r.Start}+{r.Count} does not fit the {Indices.Length} indices of mesh '{Name}'");
        }
        subMeshes = ranges.ToArray();
        Version++;
    }

    /// <summary>Call after changing the arrays.</summary>
    public void MarkChanged()
    {
        ThrowIfReadOnly();
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        ThrowIfReadOnly();
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = Positions[0];
        for (var i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, weighted by area.</summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        var normals = new Vector3[Positions.Length];
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = TriangleNormal(Positions[a], Positions[b], Positions[c]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = MathUtil.NormalizedOrZero(normals[i]);
        Normals = normals;
    }

    internal void MakeReadOnly() => IsReadOnly = true;

    private T Writable<T>(T value)
    {
        ThrowIfReadOnly();
        return value;
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"mesh '{Name}' is shared by every renderer that uses it and cannot be changed; build one of your own (MeshFactory.Cube(size), MeshBuilder)");
    }

    /// <summary>Outward normal (unnormalised, length = twice the area) of a triangle wound clockwise from outside.</summary>
    public static Vector3 TriangleNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
