/*
 * Starts the game through LevelRun, waits for Level1, presses Enter and gives the game 120 frames,
 * then writes a report on the player, the current gun, the hands and the striking enemies. The
 * report ends with the host's output and leaves the test as the message of Assert.Fail.
 */
using Palmstorm.Engine.Input;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>
/// Observer.Instance is static state, so the class joins a shared collection, whose classes xUnit
/// does not run in parallel with one another.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LevelProbeTests
{
    [Fact]
    public void Probe()
    {
        var run = new LevelRun();
        run.WaitForScene("Level1");
        var msg = new System.Text.StringBuilder();
        msg.AppendLine($"scene {run.Runtime.Scenes.ActiveScene?.Name}");
        run.Press(Key.Enter);
        run.Step(120);
        // Single throws unless exactly one player exists, so a missing or doubled rig stops the
        // test here.
        var player = run.All<Player>().Single();
        var holder = run.All<GunsHolder>().Single();
        msg.AppendLine($"launched {Observer.Instance?.IsGameLaunched} player {player.Transform.Position} gun {holder.CurrentGun?.GameObject.Name} active {holder.CurrentGun?.GameObject.ActiveInHierarchy} at {holder.CurrentGun?.Transform.Position}");
        var hands = holder.handsHolder?.currentHands;
        msg.AppendLine($"hands {hands?.GameObject.Name} active {hands?.GameObject.ActiveInHierarchy} at {hands?.Transform.Position} parent {hands?.Transform.Parent?.GameObject.Name} cam {player.Camera?.Transform.Position}");
        foreach (var e in run.All<StrikingEnemy>())
            msg.AppendLine($"{e.Name} launched {e.IsLaunched} move {e.CanMove} at {e.Transform.Position}");
        msg.AppendLine(run.Output.ToString());
        Assert.Fail(msg.ToString());
    }
}
