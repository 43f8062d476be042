using System.Numerics;

namespace Palmstorm.Engine.Rendering;

/// <summary>
/// Generated primitive meshes. The unit meshes are shared and read-only (scale them with the transform, which
/// lets the drawing batch many renderers); the sized variants build a new mesh each call.
/// The small variants have few vertices for parts that stay small on screen (a software renderer pays per vertex). Unit sizes: cube 1, sphere diameter 1, capsule and cylinder 1 wide and 2 high, cone 1 wide and 1 high, plane 10 × 10.
/// </summary>
public static class MeshFactory
{
    // Built by the type initialiser, which the runtime runs once before any thread can read them: every runtime,
    // test and thread of a process gets the same instance, and the drawing batches renderers by that reference.
    public static Mesh UnitCube { get; } = Shared(Cube(Vector3.One));

    public static Mesh UnitSphere { get; } = Shared(Sphere(0.5f));

    public static Mesh UnitCapsule { get; } = Shared(Capsule(0.5f, 2f));

    /// <summary>The unit sphere with few vertices, for parts that stay small on screen (heads of a crowd, joints).</summary>
    public static Mesh SmallSphere { get; } = Shared(Sphere(0.5f, 12, 8));

    /// <summary>The unit capsule with few vertices, for thin limbs; a software renderer pays per vertex.</summary>
    public static Mesh SmallCapsule { get; } = Shared(Capsule(0.5f, 2f, 10, 3));

    public static Mesh UnitCylinder { get; } = Shared(Cylinder(0.5f, 2f));

    public static Mesh UnitCone { get; } = Shared(Cone(0.5f, 1f));

    public static Mesh UnitPlane { get; } = Shared(Plane(10f, 10f));

    /// <summary>A 1 × 1 quad in XY facing −Z (towards a camera looking along +Z).</summary>
    public static Mesh UnitQuad { get; } = Shared(Quad(1f, 1f));

    public static Mesh Cube(Vector3 size) => new MeshBuilder().AddBox(Vector3.Zero, size).Build("Cube");

    public static Mesh Sphere(float radius, int segments = 24, int rings = 14) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings).Build("Sphere");

    public static Mesh Capsule(float radius, float height, int segments = 20, int capRings = 5) =>
        new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, segments, capRings).Build("Capsule");

    public static Mesh Cylinder(float radius, float height, int segments = 24) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments).Build("Cylinder");

    public static Mesh Cone(float radius, float height, int segments = 24) =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments).Build("Cone");

    public static Mesh Plane(float width, float depth, int cellsX = 10, int cellsZ = 10) =>
        new MeshBuilder().AddPlane(Vector3.Zero, width, depth, cellsX, cellsZ).Build("Plane");

    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.AddQuad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0));
        return b.Build("Quad");
    }

    private static Mesh Shared(Mesh mesh)
    {
        mesh.MakeReadOnly();
        return mesh;
    }

    /// <summary>The shared unit mesh named like a primitive kind ("Cube", "Sphere", ...), for content that names its mesh.</summary>
    public static bool TryGet(string name, out Mesh mesh)
    {
        if (Enum.TryParse<PrimitiveType>(name, ignoreCase: true, out var type) && Enum.IsDefined(type))
        {
            mesh = Get(type);
            return true;
        }
        mesh = UnitCube;
        return false;
    }

    /// <summary>The shared unit mesh for a primitive kind.</summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => UnitCube,
        PrimitiveType.Sphere => UnitSphere,
        PrimitiveType.Capsule => UnitCapsule,
        PrimitiveType.Cylinder => UnitCylinder,
        PrimitiveType.Cone => UnitCone,
        PrimitiveType.Plane => UnitPlane,
        PrimitiveType.Quad => UnitQuad,
        _ => UnitCube,
    };
}
