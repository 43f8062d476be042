using System.Numerics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>The camera a world layer is drawn for, in engine space (left-handed, +Z forward).</summary>
public readonly struct WorldView(Camera camera, Vector3 position, Vector3 forward, Vector3 up, Vector3 right, Matrix4x4 view, Matrix4x4 projection, int width, int height)
{
    public Camera Camera { get; } = camera;

    public Vector3 Position { get; } = position;

    public Vector3 Forward { get; } = forward;

    public Vector3 Up { get; } = up;

    public Vector3 Right { get; } = right;

    /// <summary>World to view, System.Numerics convention (row vectors).</summary>
    public Matrix4x4 View { get; } = view;

    public Matrix4x4 Projection { get; } = projection;

    /// <summary>Size of the target in pixels.</summary>
    public int Width { get; } = width;

    public int Height { get; } = height;
}
