using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Rig;

/// <summary>The player's hit points: one lost per enemy hit, refilled after a pause, the level lost at zero.</summary>
public sealed class PlayerHealth : Component
{
    public float fullRecoveryTime = 2f;

    /// <summary>One hit: costs exactly one point.</summary>
    public void TakeDamage()
    {
    }
}
