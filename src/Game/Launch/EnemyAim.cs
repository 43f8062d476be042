using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Launch;

/// <summary>The screen point on the chest of the nearest standing enemy in front of the camera, as a player would pick it.</summary>
public sealed class EnemyAim
{
    private const float Reach = 16f;

    // The robot stands further off than a street fight; its lasers are what a player aims at.
    private const float BossReach = 30f;
    private const float ChestHeight = 1.1f;

    // An enemy flung far down the street by a blast stands up and shoots from there, and the level waits for it;
    // a player who has had nothing nearer to aim at for a while goes after it.
    private const float FarReach = 120f;
    private const int FarAfterFrames = 300;

    // Aim no lower than this share of the screen: the power buttons live in the bottom strip.
    private const float LowestAim = 0.25f;

    private readonly GameRuntime runtime;
    private readonly List<Enemy> enemies = [];
    private Player? player;
    private float bestDistance;
    private Vector3 best;
    private int framesWithoutNear;

    public EnemyAim(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The enemy aimed at by the last <see cref="TryAim"/>, or null.</summary>
    public Enemy? Target { get; private set; }

    public bool TryAim(Player player, out Vector2 screenPoint)
    {
        this.player = player;
        screenPoint = default;
        Target = null;
        var camera = player.Camera;
        if (camera == null)
            return false;
        enemies.Clear();
        runtime.FindObjectsOfType(enemies);
        bestDistance = float.MaxValue;
        best = default;
        Scan(Reach);
        framesWithoutNear = Target == null ? framesWithoutNear + 1 : 0;
        if (Target == null && framesWithoutNear > FarAfterFrames)
            Scan(FarReach);
        if (Target == null)
            return false;
        screenPoint = new Vector2(best.X, MathF.Max(best.Y, runtime.Input.ScreenHeight * LowestAim));
        return true;
    }

    private void Scan(float reach)
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy is BossRobot boss)
            {
                if (boss.TryGetAimPoint(out var laser))
                    Consider(enemy, laser, laser, BossReach);
                continue;
            }
            var health = enemy.EnemyHealth;
            if (health == null || !health.IsAlive || health.IsCollected || enemy.GetComponent<Hostage>() != null)
                continue;
            Consider(enemy, enemy.Transform.Position, enemy.Transform.Position + Vector3.UnitY * ChestHeight, reach);
        }
    }

    private void Consider(Enemy enemy, Vector3 at, Vector3 aimAt, float reach)
    {
        var distance = Vector3.Distance(at, player!.Transform.Position);
        if (distance > reach || distance >= bestDistance)
            return;
        var screen = player.Camera!.WorldToScreenPoint(aimAt);
        if (screen.Z <= 0f)
            return;
        bestDistance = distance;
        best = screen;
        Target = enemy;
    }
}
