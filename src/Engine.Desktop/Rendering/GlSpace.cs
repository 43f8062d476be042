using System.Numerics;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space meets OpenGL's right-handed one. The engine's camera
/// space has +Z ahead; OpenGL's eye space looks down −Z, so the view matrix mirrors Z. Everything before the
/// view (meshes, model matrices, rlgl vertices of world layers, lighting) stays in engine coordinates. The mirror
/// keeps the picture but not the winding test: the engine's clockwise front faces stay clockwise on screen,
/// so the 3D pass culls OpenGL's "front" (counter-clockwise) faces.
/// </summary>
internal static class GlSpace
{
    public const int CullFront = 0;
    public const int CullBack = 1;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Engine view (row vectors) to OpenGL eye space.</summary>
    public static Matrix4x4 View(in Matrix4x4 engineView) => engineView * MirrorZ;

    /// <summary>OpenGL perspective (eye space looking down −Z, depth −1..1), row-vector convention.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
