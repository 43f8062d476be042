namespace Palmstorm.Game.Enemies;

/// <summary>What enemy health needs of the telekinesis reaction.</summary>
public interface ITelekinesisReaction
{
    /// <summary>Raised when a telekinesis grab takes hold of the enemy.</summary>
    event Action? OnCollected;

    /// <summary>Raised when the held enemy is thrown.</summary>
    event Action? OnLaunch;

    /// <summary>Clears the reaction's own collected state so the enemy can be grabbed again.</summary>
    void Recover();
}
