namespace Palmstorm.Game.Services;

/// <summary>The tuning values of one levels variant.</summary>
[Serializable]
public sealed class LevelsConfigParams
{
    public LevelsVariant levelsVariant;
    public float simpleEnemiesHealth;
    public float fatEnemiesHealth;
    public float playersSpeed;
}
