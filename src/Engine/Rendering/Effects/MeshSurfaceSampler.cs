using System.Numerics;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>Picks points on a mesh's triangles, uniformly by area; the area table is rebuilt only when the mesh changes.</summary>
internal sealed class MeshSurfaceSampler
{
    private float[] cumulativeArea = [];
    private Mesh? mesh;
    private int version = -1;
    private int triangleCount;

    /// <summary>A point and normal in the mesh's own space; false for a mesh without triangles.</summary>
    public bool Sample(Mesh source, GameRandom random, out Vector3 point, out Vector3 normal)
    {
        if (!ReferenceEquals(source, mesh) || source.Version != version)
            Rebuild(source);
        point = default;
        normal = Vector3.UnitY;
        if (triangleCount == 0)
            return false;
        var total = cumulativeArea[triangleCount - 1];
        var pick = random.Value * total;
        // Binary search for the first triangle whose cumulative area reaches the pick.
        int lo = 0, hi = triangleCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (cumulativeArea[mid] < pick)
                lo = mid + 1;
            else
                hi = mid;
        }
        var idx = source.Indices;
        var pos = source.Positions;
        var a = pos[idx[lo * 3]];
        var b = pos[idx[lo * 3 + 1]];
        var c = pos[idx[lo * 3 + 2]];
        var u = random.Value;
        var v = random.Value;
        if (u + v > 1f)
        {
            u = 1f - u;
            v = 1f - v;
        }
        point = a + (b - a) * u + (c - a) * v;
        // Clockwise winding seen from outside in a left-handed space gives this cross order.
        normal = MathUtil.NormalizedOrZero(Vector3.Cross(b - a, c - a));
        if (normal == Vector3.Zero)
            normal = Vector3.UnitY;
        return true;
    }

    private void Rebuild(Mesh source)
    {
        mesh = source;
        version = source.Version;
        var idx = source.Indices;
        var pos = source.Positions;
        var count = idx.Length / 3;
        if (cumulativeArea.Length < count)
            cumulativeArea = new float[count];
        var sum = 0f;
        triangleCount = 0;
        for (var i = 0; i < count; i++)
        {
            int ia = idx[i * 3], ib = idx[i * 3 + 1], ic = idx[i * 3 + 2];
            if ((uint)ia >= (uint)pos.Length || (uint)ib >= (uint)pos.Length || (uint)ic >= (uint)pos.Length)
            {
                // A broken index list: sample only the valid prefix rather than throw every frame.
                break;
            }
            sum += Vector3.Cross(pos[ib] - pos[ia], pos[ic] - pos[ia]).Length() * 0.5f;
            cumulativeArea[i] = sum;
            triangleCount = i + 1;
        }
        if (sum <= 0f)
            triangleCount = 0;
    }
}
