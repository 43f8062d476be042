using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Showcase;

/// <summary>Moves its object round a circle about <see cref="Center"/> (local space) in a plane tilted by
/// <see cref="Tilt"/>, with an up-and-down bob; optionally turns it to face along its path.</summary>
public sealed class Orbiter : Component
{
    private float time;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 1f;

    /// <summary>Degrees a second round the circle.</summary>
    public float Speed { get; set; } = 90f;

    /// <summary>Start angle in degrees.</summary>
    public float Phase { get; set; }

    /// <summary>Euler degrees of the circle's plane; zero is flat (XZ).</summary>
    public Vector3 Tilt { get; set; }

    public float BobHeight { get; set; }

    /// <summary>Bobs a second.</summary>
    public float BobSpeed { get; set; } = 1f;

    /// <summary>Turns the object's forward along the motion.</summary>
    public bool FacePath { get; set; }

    protected override void Start() => Place();

    protected override void Update()
    {
        time += Runtime.Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var a = (Phase + Speed * time) * MathF.PI / 180f;
        var plane = Rotation.Euler(Tilt);
        var ring = new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
        var bob = new Vector3(0f, BobHeight * MathF.Sin(time * BobSpeed * 2f * MathF.PI + a), 0f);
        Transform.LocalPosition = Center + Vector3.Transform(ring, plane) + bob;
        if (FacePath && Radius > 0f)
        {
            var tangent = Vector3.Transform(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * MathF.Sign(Speed), plane);
            Transform.LocalRotation = Rotation.LookRotation(tangent);
        }
    }
}
