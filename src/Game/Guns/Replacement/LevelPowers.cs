using Palmstorm.Engine.Content;

namespace Palmstorm.Game.Guns.Replacement;

/// <summary>Which levels replace a single power by the fireball or a combined power.</summary>
public sealed class LevelPowers : DataAsset
{
    public LevelPower[] levels = [];
}
