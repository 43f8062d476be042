namespace Palmstorm.Game.Launch;

/// <summary>How a level played by the autoplay ended.</summary>
public enum LevelResult
{
    Won,
    Lost,

    /// <summary>Neither won nor lost in the time a level may take; the run stops there.</summary>
    TimedOut,

    /// <summary>The level's scene could not be loaded (a broken file).</summary>
    NotLoaded,
}
