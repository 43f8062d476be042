using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Level;

/// <summary>The end of a level: the player touching it wins the level a second later.</summary>
public sealed class Finish : Component
{
    private const float WinDelay = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player))
            PlayerArrived();
    }

    internal void PlayerArrived() => Observer.Instance?.CallOnWinLevel(WinDelay);
}
