using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Gives the robot's pieces a shove outwards on the first physics step after they appear, so the robot bursts
/// apart instead of folding up where it stood.
/// </summary>
public sealed class RobotPiecesScatter : Component
{
    public Rigidbody[] pieces = [];
    public float speed = 4f;
    public float upSpeed = 3f;
    public float spin = 3f;

    [ContentIgnore] private bool pending;

    protected override void OnEnable() => pending = true;

    protected override void FixedUpdate()
    {
        if (!pending)
            return;
        pending = false;
        var centre = Transform.Position;
        var random = Runtime.Random;
        for (var i = 0; i < pieces.Length; i++)
        {
            var body = pieces[i];
            if (body == null || !body.IsAlive)
                continue;
            var away = body.Transform.Position - centre;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : random.OnUnitSphere;
            body.Velocity = away * speed + Vector3.UnitY * upSpeed * random.Range(0.5f, 1f);
            body.AngularVelocity = random.OnUnitSphere * spin;
        }
    }
}
