using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Level;

/// <summary>
/// A boss level's end: once the player is inside, the boss's defeat wins the level at once. The rest of the win
/// sequence (sound, statistics, the saved next level) follows on the next frame: without it the level end would
/// lead back into the same boss level for ever.
/// </summary>
public sealed class FinishOnBossDefeated : Component
{
    public Enemy? bossRobot;

    private Action? win;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player))
            PlayerArrived();
    }

    internal void PlayerArrived()
    {
        if (bossRobot == null)
        {
            Log.Error($"{this}: 'bossRobot' is not set, the level cannot be won here");
            return;
        }
        // Each entry adds a handler; a second win call finds the level ended and does nothing.
        win ??= Win;
        bossRobot.OnDefeated += win;
    }

    private static void Win()
    {
        var hub = Observer.Instance;
        // A second entry's handler finds the level ended: the level must not be saved as passed twice.
        if (hub == null || !hub.IsGameLaunched)
            return;
        hub.CallOnWinLevel();
        hub.CallOnWinLevel(0f);
    }
}
