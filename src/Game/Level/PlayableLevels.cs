using Palmstorm.Engine.Content;

namespace Palmstorm.Game.Level;

/// <summary>A level list in play order; one per game-flow variant.</summary>
public sealed class PlayableLevels : DataAsset
{
    public PlayableLevel[] levels = [];
}
