/*
 * Turns a radius, a total height and an axis number into a Jitter capsule, which takes a radius
 * and the length between its cap centres. CreateShape and Resize both get these numbers from
 * Scaled, so a resized shape matches a new one. A setter that changes a value calls Changed, which
 * drops the kept shape, so Resize only ever has to deal with a new scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Palmstorm.Engine.Physics;

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
                return;
            radius = value;
            Changed();
        }
    }

    /// <summary>Total length including both caps; never less than the diameter.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (height == value)
                return;
            height = value;
            Changed();
        }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z; other values fall back to Y.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (direction == value)
                return;
            direction = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var (rad, length) = Scaled(lossyScale);
        RigidBodyShape capsule = new CapsuleShape(rad, length);
        // Jitter's capsule lies along Y; turn it onto the chosen axis.
        return Axis switch
        {
            0 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            2 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }

    /// <summary>
    /// The axis needs no check: a new direction discards the kept shape, so the wrapper's rotation
    /// still fits and only the capsule inside it changes.
    /// </summary>
    internal override void Resize(RigidBodyShape made, Vector3 lossyScale)
    {
        var capsule = (CapsuleShape)(made is TransformedShape turned ? turned.OriginalShape : made);
        var (rad, length) = Scaled(lossyScale);
        capsule.Radius = rad;
        capsule.Length = length;
    }

    /// <summary>
    /// Direction 5 gives 1 here, while the property still reads back 5.
    /// </summary>
    private int Axis => direction is >= 0 and <= 2 ? direction : 1;

    private (float Radius, float Length) Scaled(Vector3 lossyScale)
    {
        float along, r;
        switch (Axis)
        {
            case 0:
                along = MathF.Abs(lossyScale.X);
                r = MaxAbs(lossyScale.Y, lossyScale.Z);
                break;
            case 2:
                along = MathF.Abs(lossyScale.Z);
                r = MaxAbs(lossyScale.X, lossyScale.Y);
                break;
            default:
                along = MathF.Abs(lossyScale.Y);
                r = MaxAbs(lossyScale.X, lossyScale.Z);
                break;
        }
        // The thickness follows the larger scale across the axis, since a capsule's section stays
        // round.
        var rad = MathF.Max(MathF.Abs(radius) * r, 1e-4f);
        // The caps take one diameter off the height: radius 0.5 and height 2 at scale 1 leave a
        // length of 1. A height of 0.8 would leave -0.2 and becomes 0.0001, nearly a sphere.
        return (rad, MathF.Max(MathF.Abs(height) * along - 2f * rad, 1e-4f));
    }
}
