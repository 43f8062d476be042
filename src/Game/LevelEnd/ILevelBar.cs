using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.LevelEnd;

/// <summary>The HUD's level bar as the level end uses it: sized to the level's enemies, hidden when the level ends.</summary>
public interface ILevelBar
{
    GameObject GameObject { get; }

    void InitializeProgress(int enemiesCount);
}
