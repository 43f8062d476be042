using System.Numerics;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering;

/// <summary>
/// Assembles a <see cref="Mesh"/> from triangles, quads and primitive shapes placed with <see cref="Transform"/>
/// (custom shapes: hands, robot parts). Triangles come out clockwise seen from outside, the engine's winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private readonly List<SubMesh> subMeshes = [];
    private int subMeshStart;
    private bool usesColors;
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;

    /// <summary>Applied to every position and normal added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            // Normals need the inverse transpose so non-uniform scale keeps them perpendicular.
            normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    /// <summary>Colour given to vertices added from now on; the mesh gets a colour array once any is not white.</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => positions.Count;

    /// <summary>Sets <see cref="Transform"/> from a position, rotation and scale.</summary>
    public MeshBuilder Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Place(Vector3 position) => Place(position, Quaternion.Identity, Vector3.One);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, transform));
        normals.Add(MathUtil.NormalizedOrZero(Vector3.TransformNormal(normal, normalMatrix)));
        uvs.Add(uv);
        colors.Add(VertexColor);
        if (VertexColor != Color.White)
            usesColors = true;
        return positions.Count - 1;
    }

    /// <summary>Indices of vertices added earlier, clockwise seen from the side the triangle faces.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat triangle, clockwise seen from the side it faces.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = MathUtil.NormalizedOrZero(Mesh.TriangleNormal(a, b, c));
        var i = AddVertex(a, n, Vector2.Zero);
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from the side it faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = MathUtil.NormalizedOrZero(Mesh.TriangleNormal(a, b, c));
        var i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddVertex(d, n, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A box of the given size around a local centre, flat shaded.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        // Corner index bits: 1 = +X, 2 = +Y, 4 = +Z. Each face is listed clockwise seen from outside.
        AddQuad(c[0], c[2], c[3], c[1]); // -Z
        AddQuad(c[5], c[7], c[6], c[4]); // +Z
        AddQuad(c[4], c[6], c[2], c[0]); // -X
        AddQuad(c[1], c[3], c[7], c[5]); // +X
        AddQuad(c[2], c[6], c[7], c[3]); // +Y
        AddQuad(c[4], c[0], c[1], c[5]); // -Y
        return this;
    }

    /// <summary>A UV sphere around a local centre with smooth normals.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var first = VertexCount;
        for (var j = 0; j <= rings; j++)
        {
            var phi = -MathF.PI / 2f + MathF.PI * j / rings;
            AddRing(center, radius, phi, 0f, segments, (float)j / rings);
        }
        AddGrid(first, segments, rings);
        return this;
    }

    /// <summary>A capsule along local Y: total height includes the two hemispherical ends.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 14, int capRings = 5)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(0f, height * 0.5f - radius);
        var first = VertexCount;
        var rows = 0;
        for (var j = 0; j <= capRings; j++, rows++)
            AddRing(center, radius, -MathF.PI / 2f + MathF.PI / 2f * j / capRings, -half, segments, 0.5f * j / capRings);
        for (var j = 0; j <= capRings; j++, rows++)
            AddRing(center, radius, MathF.PI / 2f * j / capRings, half, segments, 0.5f + 0.5f * j / capRings);
        AddGrid(first, segments, rows - 1);
        return this;
    }

    /// <summary>A cylinder along local Y with flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 16, bool caps = true) =>
        AddFrustum(center, radius, radius, height, segments, caps);

    /// <summary>A cone along local Y, base at the bottom, apex at the top.</summary>
    public MeshBuilder AddCone(Vector3 center, float radius, float height, int segments = 16, bool cap = true) =>
        AddFrustum(center, radius, 0f, height, segments, cap);

    /// <summary>A truncated cone along local Y (bottom radius, top radius); a zero top radius makes a cone.</summary>
    public MeshBuilder AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        var first = VertexCount;
        for (var j = 0; j <= 1; j++)
        {
            var r = j == 0 ? bottomRadius : topRadius;
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var normal = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
                AddVertex(center + dir * r + new Vector3(0f, j == 0 ? -h : h, 0f), normal, new Vector2((float)i / segments, j));
            }
        }
        AddGrid(first, segments, 1);
        if (caps)
        {
            AddDisc(center - new Vector3(0f, h, 0f), bottomRadius, segments, -1f);
            if (topRadius > 0f)
                AddDisc(center + new Vector3(0f, h, 0f), topRadius, segments, 1f);
        }
        return this;
    }

    /// <summary>A flat rectangle in local XZ facing +Y, split into cells.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var first = VertexCount;
        for (var j = 0; j <= cellsZ; j++)
        {
            for (var i = 0; i <= cellsX; i++)
            {
                var u = (float)i / cellsX;
                var v = (float)j / cellsZ;
                AddVertex(center + new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        AddGrid(first, cellsX, cellsZ);
        return this;
    }

    /// <summary>Closes the current submesh; later triangles go to a new one (drawn with the next material).</summary>
    public void BeginSubMesh()
    {
        if (indices.Count > subMeshStart)
            subMeshes.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
        subMeshStart = indices.Count;
    }

    /// <summary>The mesh so far. Flat normals give every triangle its own vertices and face normal (faceted look).</summary>
    public Mesh Build(string name, bool flatNormals = false)
    {
        var mesh = new Mesh(name);
        if (flatNormals)
        {
            var n = indices.Count;
            var p = new Vector3[n];
            var nn = new Vector3[n];
            var uv = new Vector2[n];
            var col = new Color[n];
            var idx = new int[n];
            for (var i = 0; i + 2 < n; i += 3)
            {
                var face = MathUtil.NormalizedOrZero(Mesh.TriangleNormal(positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]]));
                for (var k = 0; k < 3; k++)
                {
                    var src = indices[i + k];
                    p[i + k] = positions[src];
                    nn[i + k] = face;
                    uv[i + k] = uvs[src];
                    col[i + k] = colors[src];
                    idx[i + k] = i + k;
                }
            }
            mesh.Positions = p;
            mesh.Normals = nn;
            mesh.UVs = uv;
            mesh.Colors = usesColors ? col : [];
            mesh.Indices = idx;
        }
        else
        {
            mesh.Positions = [.. positions];
            mesh.Normals = [.. normals];
            mesh.UVs = [.. uvs];
            mesh.Colors = usesColors ? [.. colors] : [];
            mesh.Indices = [.. indices];
        }
        mesh.MarkChanged();
        if (subMeshes.Count > 0)
        {
            var ranges = new List<SubMesh>(subMeshes);
            if (indices.Count > subMeshStart)
                ranges.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
            mesh.SetSubMeshes(ranges.ToArray());
        }
        return mesh;
    }

    private void AddRing(Vector3 center, float radius, float phi, float yOffset, int segments, float v)
    {
        var y = MathF.Sin(phi);
        var r = MathF.Cos(phi);
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            AddVertex(center + n * radius + new Vector3(0f, yOffset, 0f), n, new Vector2((float)i / segments, v));
        }
    }

    // Rows of (columns + 1) vertices starting at first; each cell becomes two triangles facing the vertex normals.
    private void AddGrid(int first, int columns, int rows)
    {
        var stride = columns + 1;
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var a = first + j * stride + i;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                AddFacing(a, c, d);
                AddFacing(a, d, b);
            }
        }
    }

    private void AddDisc(Vector3 center, float radius, int segments, float facing)
    {
        var n = new Vector3(0f, facing, 0f);
        var mid = AddVertex(center, n, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            AddVertex(center + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius, n, new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
        }
        for (var i = 0; i < segments; i++)
            AddFacing(mid, mid + 1 + i, mid + 2 + i);
    }

    // Orients the triangle to agree with its vertices' normals, so generated shapes never depend on loop direction.
    private void AddFacing(int a, int b, int c)
    {
        var face = Mesh.TriangleNormal(positions[a], positions[b], positions[c]);
        if (face.LengthSquared() < 1e-14f)
            return;
        var avg = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, avg) < 0f)
            AddTriangle(a, c, b);
        else
            AddTriangle(a, b, c);
    }
}
