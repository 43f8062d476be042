namespace Palmstorm.Game.Enemies;

/// <summary>What enemy health needs of the inflation reaction.</summary>
public interface IInflationReaction
{
    /// <summary>Raised when the enemy reached its bursting size; the argument is the delay until the confetti burst.</summary>
    event Action<float>? OnInflated;
}
