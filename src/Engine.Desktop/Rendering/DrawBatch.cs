using System.Numerics;
using EngineMaterial = Palmstorm.Engine.Rendering.Material;
using RMesh = Raylib_cs.Mesh;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>The model matrices (already transposed for Raylib) of every visible copy of one device mesh with one material this frame.</summary>
internal sealed class DrawBatch(RMesh mesh, EngineMaterial material)
{
    public RMesh Mesh { get; } = mesh;

    public EngineMaterial Material { get; } = material;

    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

    public int Count { get; set; }

    /// <summary>Frames in a row without a copy; long-idle batches are dropped.</summary>
    public int IdleFrames { get; set; }

    public void Add(in Matrix4x4 transposedModel)
    {
        if (Count == Transforms.Length)
        {
            var bigger = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, bigger, Count);
            Transforms = bigger;
        }
        Transforms[Count++] = transposedModel;
    }
}
