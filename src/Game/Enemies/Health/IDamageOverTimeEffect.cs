namespace Palmstorm.Game.Enemies;

/// <summary>What enemy health needs of a burning, electric, poison or freezing reaction.</summary>
public interface IDamageOverTimeEffect
{
    /// <summary>Raised once per physics step with that step's share of the effect's damage.</summary>
    event Action<float>? OnDamagedByEffect;

    /// <summary>Raised when the effect ends.</summary>
    event Action? OnStopEffect;

    /// <summary>Switches the effect's visuals off for good (the enemy died).</summary>
    void PrepareToDisable();
}
