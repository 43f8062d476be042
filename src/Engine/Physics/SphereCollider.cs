/*
 * Gives the physics engine a sphere sized from the local radius and the object's scale; creating
 * and resizing share one calculation, so both give the same size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Palmstorm.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(ScaledRadius(lossyScale));

    /// <summary>
    /// Changes the shape in place; the cast holds only for a shape from CreateShape.
    /// </summary>
    internal override void Resize(RigidBodyShape made, Vector3 lossyScale) => ((SphereShape)made).Radius = ScaledRadius(lossyScale);

    /// <summary>
    /// The largest scale axis counts, so the sphere stays round: radius 0.5 at scale (1, 3, 2)
    /// gives 1.5. A zero radius or scale gives 1e-4.
    /// </summary>
    private float ScaledRadius(Vector3 lossyScale) =>
        MathF.Max(MathF.Abs(radius) * MaxAbs(MaxAbs(lossyScale.X, lossyScale.Y), lossyScale.Z), 1e-4f);
}
