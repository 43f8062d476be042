namespace Palmstorm.Game.Bars;

/// <summary>How a bar moves to a new value.</summary>
public enum SmoothType
{
    None = 0,
    VisuallyOnly = 1,
    ActuallyAndVisually = 2,
}
