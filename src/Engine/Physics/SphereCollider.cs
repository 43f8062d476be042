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

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = MaxAbs(MaxAbs(lossyScale.X, lossyScale.Y), lossyScale.Z);
        return new SphereShape(MathF.Max(MathF.Abs(radius) * s, 1e-4f));
    }
}
