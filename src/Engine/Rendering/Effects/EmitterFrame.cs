using System.Numerics;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>An emitter's world pose, read once per frame.</summary>
internal struct EmitterFrame
{
    public Matrix4x4 Matrix;
    public Matrix4x4 Inverse;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}
