/*
 * Supplies the box shape for the collider base: a new one through CreateShape, or an existing one
 * given new extents through Resize, both sized by ScaledSize.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Palmstorm.Engine.Physics;

/// <summary>An oriented box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents in local space.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new BoxShape(ScaledSize(lossyScale));

    internal override void Resize(RigidBodyShape made, Vector3 lossyScale) => ((BoxShape)made).Size = ScaledSize(lossyScale);

    /// <summary>
    /// Mirroring is undone and flat axes are kept above zero: size (1, 2, 0) at scale (-2, 1, 1)
    /// gives (2, 2, 0.0001).
    /// </summary>
    private JVector ScaledSize(Vector3 lossyScale) => Vector3.Max(Vector3.Abs(size * lossyScale), new Vector3(1e-4f)).ToJ();
}
