using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// A collider's shape placed in its body's frame; the tree's proxies lead back to their collider through it. The
/// collider keeps it while disabled and adds it again when it comes back with the same size and place.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    // Closer than this, a body-frame placement counts as the same (poses are re-derived from moved transforms).
    private const float PlaceTolerance = 1e-5f;

    private readonly int version;
    private readonly Vector3 scale;
    private readonly JVector translation;
    private readonly JMatrix rotation;

    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix rotation, int version, Vector3 scale)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        this.version = version;
        this.scale = scale;
        this.translation = translation;
        this.rotation = rotation;
    }

    public Collider Collider { get; }

    /// <summary>Whether this shape is the one the collider would build now.</summary>
    public bool Fits(int shapeVersion, Vector3 lossyScale, in JVector at, in JMatrix turned)
    {
        if (shapeVersion != version || Vector3.DistanceSquared(lossyScale, scale) > PlaceTolerance * PlaceTolerance)
            return false;
        if ((at - translation).LengthSquared() > PlaceTolerance * PlaceTolerance)
            return false;
        var d = turned - rotation;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13)
            + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) <= PlaceTolerance;
    }
}
