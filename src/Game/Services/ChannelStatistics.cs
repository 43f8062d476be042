/*
 * Forwards level results and custom events to the current runtime's channel service, looked up on
 * each call; with no service bound they are dropped silently.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Services;

/// <summary>The hub's level-end statistics, sent to the channel service.</summary>
public sealed class ChannelStatistics : Component, ILevelStatistics
{
    public void LevelFinish(string uiLevel, string result) => GameServices.Channel?.LevelFinish(uiLevel, result);

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, string>> attributes) =>
        GameServices.Channel?.SendEvent(name, attributes);
}
