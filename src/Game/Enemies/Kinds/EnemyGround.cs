using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>The ground rays of the ground enemies: straight down from a unit above the ragdoll's spine, ground layer only.</summary>
internal static class EnemyGround
{
    private const float RayLift = 1f;
    private const int GroundMask = 1 << GameConstants.LayerGround;

    /// <summary>The ground object under the spine, or null; <paramref name="point"/> is where the ray met it.</summary>
    public static Transform? Probe(Ragdoll? ragdoll, float length, out Vector3 point)
    {
        point = default;
        var spine = ragdoll?.Spine;
        if (spine == null)
            return null;
        var origin = spine.Transform.Position + Vector3.UnitY * RayLift;
        if (!spine.Runtime.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, length, GroundMask))
            return null;
        point = hit.Point;
        return hit.Transform;
    }

    /// <summary>Finds the ground under the enemy and puts the enemy on it; null when there is none below.</summary>
    public static Transform? Cache(Enemy enemy, Ragdoll? ragdoll, float length)
    {
        var ground = Probe(ragdoll, length, out var point);
        if (ground != null)
            enemy.Transform.Position = point;
        return ground;
    }

    /// <summary>Whether the spine is still above the ground cached at start.</summary>
    public static bool IsOn(Transform? ground, Ragdoll? ragdoll, float length) =>
        ground != null && Probe(ragdoll, length, out _) == ground;
}
