using Palmstorm.Engine.Content;

namespace Palmstorm.Game.Services;

/// <summary>The tuning values of every levels variant.</summary>
public sealed class LevelsConfigData : DataAsset
{
    public string Key = string.Empty;
    public LevelsConfigParams[] configParams = [];
}
