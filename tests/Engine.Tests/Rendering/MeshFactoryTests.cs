/*
 * Verifies the geometry that MeshFactory and MeshBuilder produce and the rules for changing it.
 * Meshes fetched by primitive type are shared single instances and refuse changes, while sized
 * variants and built meshes belong to the caller. Winding is checked through Mesh.TriangleNormal,
 * whose direction follows the order of the three corners. The builder tests follow transform,
 * colour and submesh state, which applies to the shapes added after it is set.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Expected full sizes, not radii: the capsule and the cylinder are 2 high and 1 wide, the
    /// others fit a unit cube.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Primitives => new()
    {
        { PrimitiveType.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cone, new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitivesAreWoundClockwiseFromOutsideWithOutwardNormals(PrimitiveType type, Vector3 size)
    {
        var mesh = MeshFactory.Get(type);

        // Round shapes with an even segment count may fall just short of the full width between segment corners.
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 0.02f, $"{type} size {mesh.Bounds.Size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var face = Mesh.TriangleNormal(a, b, c);
            var centroid = (a + b + c) / 3f;
            // Convex shapes around the origin: outward means away from the centre.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{type} triangle {i / 3} faces inward");
            // Only the direction matters for the sign test below, so the three vertex normals are
            // summed without being averaged.
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{type} triangle {i / 3} disagrees with its normals");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void EachSharedMeshIsOneInstanceThatRefusesChanges(PrimitiveType type)
    {
        var mesh = MeshFactory.Get(type);
        var positions = mesh.Positions;
        var bounds = mesh.Bounds;
        var version = mesh.Version;

        // The lookup by name uses the lower-case enum name, such as "cube", and must lead to the
        // same instance as the lookup by type.
        Assert.True(MeshFactory.TryGet(type.ToString().ToLowerInvariant(), out var named));
        Assert.Same(mesh, named);
        Assert.True(mesh.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => mesh.Positions = [Vector3.Zero]);
        Assert.Throws<InvalidOperationException>(() => mesh.Indices = []);
        Assert.Throws<InvalidOperationException>(mesh.MarkChanged);
        Assert.Throws<InvalidOperationException>(mesh.RecalculateNormals);
        Assert.Throws<InvalidOperationException>(() => mesh.SetSubMeshes([new SubMesh(0, 3)]));
        // The refused calls must leave no trace: same array, same bounds, same version and still
        // one submesh.
        Assert.Same(positions, mesh.Positions);
        Assert.Equal(bounds, mesh.Bounds);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void TheSmallVariantsAreSharedAndLighter()
    {
        Assert.True(MeshFactory.SmallSphere.IsReadOnly);
        Assert.True(MeshFactory.SmallCapsule.IsReadOnly);
        Assert.True(MeshFactory.SmallSphere.Positions.Length < MeshFactory.UnitSphere.Positions.Length);
        Assert.True(MeshFactory.SmallCapsule.Positions.Length < MeshFactory.UnitCapsule.Positions.Length);
        // The lighter capsule has fewer vertices but must keep the full height.
        Assert.Equal(MeshFactory.UnitCapsule.Bounds.Size.Y, MeshFactory.SmallCapsule.Bounds.Size.Y, 3);
    }

    [Fact]
    public void SizedVariantsAreNewMeshesOfTheirOwn()
    {
        var a = MeshFactory.Sphere(0.5f);
        var b = MeshFactory.Sphere(0.5f);

        Assert.NotSame(a, b);
        Assert.NotSame(MeshFactory.UnitSphere, a);
        Assert.False(a.IsReadOnly);
        a.Positions = [.. a.Positions];
        a.Positions[0] = new Vector3(0f, 5f, 0f);
        // Writing one array element does not go through the Positions setter, so the mesh is told
        // of the change before its bounds are read.
        a.MarkChanged();
        Assert.Equal(5f, a.Bounds.Max.Y);
        Assert.Equal(0.5f, MeshFactory.UnitSphere.Bounds.Max.Y, 3);
    }

    [Fact]
    public void PlaneFacesUpAndQuadFacesTheCamera()
    {
        var plane = MeshFactory.UnitPlane;
        var quad = MeshFactory.UnitQuad;

        // The plane is 10 by 10 units and has no thickness.
        Assert.Equal(new Vector3(10f, 0f, 10f), plane.Bounds.Size);
        for (var i = 0; i < plane.Indices.Length; i += 3)
            Assert.True(Mesh.TriangleNormal(plane.Positions[plane.Indices[i]], plane.Positions[plane.Indices[i + 1]], plane.Positions[plane.Indices[i + 2]]).Y > 0f);
        var q = Mesh.TriangleNormal(quad.Positions[quad.Indices[0]], quad.Positions[quad.Indices[1]], quad.Positions[quad.Indices[2]]);
        // A normal toward -Z faces a camera that looks along +Z.
        Assert.True(q.Z < 0f);
    }

    [Fact]
    public void BuilderPlacesShapesSplitsSubmeshesAndKeepsVertexColours()
    {
        var b = new MeshBuilder();
        // Applies to the shapes added from here on: scaled first, then turned, then moved.
        b.Place(new Vector3(0f, 2f, 0f), Rotation.Euler(0f, 0f, 90f), new Vector3(1f, 3f, 1f));
        b.AddBox(Vector3.Zero, Vector3.One);
        b.BeginSubMesh();
        // Without this reset the sphere would also be scaled, turned and moved like the box. Its
        // centre 5 plus radius 1 gives the largest X of 6 expected below.
        b.Transform = Matrix4x4.Identity;
        b.VertexColor = new Color(1f, 0f, 0f);
        b.AddSphere(new Vector3(5f, 3f, 0f), 1f);

        var mesh = b.Build("Part");

        Assert.Equal(2, mesh.SubMeshCount);
        // A box has 6 faces of 2 triangles, which makes 36 indices; the second range must then run
        // to the end of the index array.
        Assert.Equal(new SubMesh(0, 36), mesh.GetSubMesh(0));
        Assert.Equal(mesh.Indices.Length, mesh.GetSubMesh(1).Start + mesh.GetSubMesh(1).Count);
        // The box is 3 high before the quarter turn about Z, so it lies 3 wide along X around (0, 2, 0).
        Assert.Equal(-1.5f, mesh.Bounds.Min.X, 3);
        Assert.Equal(1.5f, mesh.Bounds.Min.Y, 3);
        Assert.Equal(6f, mesh.Bounds.Max.X, 3);
        // The colour was set after the box was added, so the first vertex stays white and the last
        // one, from the sphere, is red.
        Assert.Equal(Color.White, mesh.Colors[0]);
        Assert.Equal(new Color(1f, 0f, 0f), mesh.Colors[^1]);
        // The box owns the first 24 vertices, 4 for each face. Their normals must keep length 1
        // despite the uneven scale.
        for (var i = 0; i < 24; i++)
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
    }

    [Fact]
    public void FlatNormalsGiveEveryTriangleItsFaceNormal()
    {
        var mesh = new MeshBuilder().AddSphere(Vector3.Zero, 1f, 8, 6).Build("Rock", flatNormals: true);

        // Flat shading needs a separate vertex for each triangle corner, so there are as many
        // positions as indices.
        Assert.Equal(mesh.Indices.Length, mesh.Positions.Length);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            // Positions are read by i and not through Indices, which relies on the flat build
            // storing the corners in triangle order.
            var face = Vector3.Normalize(Mesh.TriangleNormal(mesh.Positions[i], mesh.Positions[i + 1], mesh.Positions[i + 2]));
            Assert.True(Vector3.Distance(face, mesh.Normals[i]) < 1e-4f);
            Assert.Equal(mesh.Normals[i], mesh.Normals[i + 2]);
        }
    }

    [Fact]
    public void SubmeshRangesOutsideTheIndicesAreRefused()
    {
        var mesh = MeshFactory.Cube(Vector3.One);

        // The second range would end at 30 + 9 = 39, past the box's 36 indices. The first one is
        // valid, yet neither may be applied.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes([new SubMesh(0, 30), new SubMesh(30, 9)]));
        Assert.Equal(1, mesh.SubMeshCount);
    }
}
