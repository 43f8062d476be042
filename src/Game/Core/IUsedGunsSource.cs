namespace Palmstorm.Game.Core;

/// <summary>The gun holder's record of the powers switched to during the level.</summary>
public interface IUsedGunsSource
{
    /// <summary>The powers used in this level, comma-separated.</summary>
    string UsedGuns { get; }
}
