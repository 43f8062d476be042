using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Launch;

/// <summary>The screen point on the chest of the nearest standing enemy in front of the camera, as a player would pick it.</summary>
public sealed class EnemyAim
{
    private const float Reach = 16f;
    private const float ChestHeight = 1.1f;

    // Aim no lower than this share of the screen: the power buttons live in the bottom strip.
    private const float LowestAim = 0.25f;

    private readonly GameRuntime runtime;
    private readonly List<Enemy> enemies = [];

    public EnemyAim(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The enemy aimed at by the last <see cref="TryAim"/>, or null.</summary>
    public Enemy? Target { get; private set; }

    public bool TryAim(Player player, out Vector2 screenPoint)
    {
        screenPoint = default;
        Target = null;
        var camera = player.Camera;
        if (camera == null)
            return false;
        enemies.Clear();
        runtime.FindObjectsOfType(enemies);
        var bestDistance = float.MaxValue;
        Vector3 best = default;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var health = enemy.EnemyHealth;
            if (health == null || !health.IsAlive || health.IsCollected || enemy.GetComponent<Hostage>() != null)
                continue;
            var distance = Vector3.Distance(enemy.Transform.Position, player.Transform.Position);
            if (distance > Reach || distance >= bestDistance)
                continue;
            var screen = camera.WorldToScreenPoint(enemy.Transform.Position + Vector3.UnitY * ChestHeight);
            if (screen.Z <= 0f)
                continue;
            bestDistance = distance;
            best = screen;
            Target = enemy;
        }
        if (Target == null)
            return false;
        screenPoint = new Vector2(best.X, MathF.Max(best.Y, runtime.Input.ScreenHeight * LowestAim));
        return true;
    }
}
