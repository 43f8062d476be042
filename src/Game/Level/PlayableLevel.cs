namespace Palmstorm.Game.Level;

/// <summary>One entry of a level list: the scene to load and whether it comes back after the first pass.</summary>
[Serializable]
public sealed class PlayableLevel
{
    public string sceneName = string.Empty;
    public bool repeatable;
}
