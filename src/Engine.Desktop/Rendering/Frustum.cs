using System.Numerics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>A camera's view volume in its (left-handed) camera space, for skipping renderers out of sight.</summary>
internal readonly struct Frustum
{
    private readonly Matrix4x4 view;
    private readonly float near, far;
    private readonly Vector2 sideX, sideY;

    public Frustum(in Matrix4x4 view, float fovYDegrees, float aspect, float near, float far)
    {
        this.view = view;
        this.near = near;
        this.far = far;
        var tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var tanX = tanY * aspect;
        // Unit normals of the side planes as (lateral, depth) pairs: a point is outside when lateral·a − z·b > r.
        sideX = Vector2.Normalize(new Vector2(1f, tanX));
        sideY = Vector2.Normalize(new Vector2(1f, tanY));
    }

    /// <summary>False only when the box's bounding sphere lies wholly outside one plane.</summary>
    public bool Intersects(in Bounds bounds)
    {
        var c = Vector3.Transform(bounds.Center, view);
        var r = bounds.Extents.Length();
        if (c.Z + r < near || c.Z - r > far)
            return false;
        if (MathF.Abs(c.X) * sideX.X - c.Z * sideX.Y > r)
            return false;
        return MathF.Abs(c.Y) * sideY.X - c.Z * sideY.Y <= r;
    }
}
