using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Launch;

/// <summary>
/// Plays through the real input path: presses Enter to start a level, then holds the pointer on the chest of the
/// nearest standing enemy in front of the camera and lets go when there is none. It reads the scene the way a
/// player looks at the screen and touches nothing else.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private const float Reach = 16f;
    private const float ChestHeight = 1.1f;
    private const float LowestAim = 0.25f;

    private readonly GameRuntime runtime;
    private readonly List<Enemy> enemies = [];
    private readonly List<Player> players = [];
    private bool startPressed;

    public AutoplayInput(GameRuntime runtime) => this.runtime = runtime;

    public void Sample(InputState state)
    {
        state.SetKey(Key.Enter, false);
        players.Clear();
        runtime.FindObjectsOfType(players);
        var observer = Observer.Instance;
        if (players.Count == 0 || observer == null)
        {
            state.SetPointer(false, state.PointerPosition);
            return;
        }
        if (!observer.IsGameLaunched)
        {
            // One press per level: the key is let go again on the next frame.
            if (!startPressed)
                state.SetKey(Key.Enter, true);
            startPressed = true;
            state.SetPointer(false, state.PointerPosition);
            return;
        }
        startPressed = false;
        var aim = Aim(players[0], state);
        state.SetPointer(aim.HasValue, aim ?? state.PointerPosition);
    }

    private Vector2? Aim(Player player, InputState state)
    {
        var camera = player.Camera;
        if (camera == null)
            return null;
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
            var screen = camera.WorldToScreenPoint(enemy.Transform.Position + Vector3.UnitY * ChestHeight);
            if (screen.Z <= 0f || distance > Reach || distance >= bestDistance)
                continue;
            bestDistance = distance;
            best = screen;
        }
        if (bestDistance == float.MaxValue)
            return null;
        return new Vector2(best.X, MathF.Max(best.Y, state.ScreenHeight * LowestAim));
    }
}
