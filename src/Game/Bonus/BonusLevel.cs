using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Bonus;

/// <summary>One bonus level: its scene and the icon the bonus banner and panel show for it.</summary>
[Serializable]
public sealed class BonusLevel
{
    public string sceneName = string.Empty;
    public Sprite? levelIcon;
}
