using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>One hand skin of the unlock order, with its price in coins.</summary>
[Serializable]
public sealed class HandsSkinProgression
{
    public HandsSkin handsSkinToGet;
    public int levelsCountToGet;
    public int cost;
    public Sprite? icon;
}
