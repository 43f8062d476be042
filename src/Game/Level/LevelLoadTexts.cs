namespace Palmstorm.Game.Level;

/// <summary>The player texts of the broken-level notice; the start-up scene sets them so the font carries their glyphs.</summary>
[Serializable]
public sealed class LevelLoadTexts
{
    /// <summary>The first line; the file's name follows on the next.</summary>
    public string brokenLevel = "关卡文件损坏，无法加载";
    public string nextLevel = "即将进入下一关";
    public string noLevel = "没有可以加载的关卡，游戏即将退出";
}
