using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>Level1 from the real start-up, played only through the pointer and the keyboard.</summary>
[Collection(GameStateCollection.Name)]
public class Level1PlayTests
{
    private sealed class Hub
    {
        public int Starts;
        public int Wins;
        public int Losses;
        public List<IControlPoint> Passed { get; } = [];

        public Hub(Observer observer)
        {
            observer.OnStartGame += () => Starts++;
            observer.OnWinLevel += () => Wins++;
            observer.OnLoseLevel += () => Losses++;
            observer.OnPointPassed += p => Passed.Add(p);
        }
    }

    private static (LevelRun Run, Hub Hub, Player Player) Start()
    {
        var run = new LevelRun();
        run.WaitForScene("Level1");
        var hub = new Hub(Observer.Instance!);
        var player = run.All<Player>().Single();
        run.Press(Key.Enter);
        return (run, hub, player);
    }

    // Aims like a player would: at the chest of the nearest standing enemy in front of the camera.
    private static Vector2? Aim(LevelRun run, Player player)
    {
        var camera = player.Camera!;
        Enemy? best = null;
        var bestDistance = float.MaxValue;
        foreach (var enemy in run.All<Enemy>())
        {
            var health = enemy.EnemyHealth;
            if (health == null || !health.IsAlive || health.IsCollected || enemy.GetComponent<Hostage>() != null)
                continue;
            var distance = Vector3.Distance(enemy.Transform.Position, player.Transform.Position);
            var screen = camera.WorldToScreenPoint(enemy.Transform.Position + Vector3.UnitY * 1.1f);
            if (screen.Z <= 0f || distance > 16f || distance >= bestDistance)
                continue;
            best = enemy;
            bestDistance = distance;
        }
        if (best == null)
            return null;
        var p = camera.WorldToScreenPoint(best.Transform.Position + Vector3.UnitY * 1.1f);
        return new Vector2(p.X, MathF.Max(p.Y, run.Runtime.Input.ScreenHeight * 0.25f));
    }

    [Fact]
    public void HoldingFireOnTheEnemiesClearsEveryPointAndWinsAtTheFinish()
    {
        var (run, hub, player) = Start();
        var held = false;
        for (var frame = 0; frame < 60 * 150 && hub.Wins == 0 && hub.Losses == 0; frame++)
        {
            var aim = Aim(run, player);
            if (aim is { } at)
            {
                if (!held)
                    run.Input.PointerDown(at);
                else
                    run.Input.PointerMove(at);
                held = true;
            }
            else if (held)
            {
                run.Input.PointerUp();
                held = false;
            }
            run.Step();
        }
        run.Input.PointerUp();
        run.StepSeconds(2f);

        Assert.True(hub.Wins == 1 && hub.Losses == 0, $"wins {hub.Wins} losses {hub.Losses}, passed {hub.Passed.Distinct().Count()}, player at {player.Transform.Position}");
        Assert.Equal(1, hub.Starts);
        Assert.Equal(player.ControlPoints.Cast<IControlPoint>(), hub.Passed.Distinct());
        Assert.Equal(1, run.Runtime.Preferences.GetCurrentLevel());
        Assert.Equal(2, run.Runtime.Preferences.GetCurrentUILevel());
    }

    [Fact]
    public void APlayerWhoNeverShootsIsBeatenAndTheLevelIsLost()
    {
        var (run, hub, _) = Start();
        run.StepSeconds(40f);

        Assert.Equal(1, hub.Losses);
        Assert.Equal(0, hub.Wins);
        Assert.Empty(hub.Passed);
        Assert.Equal(0, run.Runtime.Preferences.GetCurrentLevel());
        Assert.Equal(1, run.Runtime.Preferences.GetCurrentUILevel());
    }
}
