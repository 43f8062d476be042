using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>One power of the unlock order: won levels needed since the previous unlock (0 = owned from the start).</summary>
[Serializable]
public sealed class GunProgression
{
    public GunType gunToGet;
    public int levelsCountToGet;
    public Sprite? icon;
}
