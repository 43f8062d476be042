namespace Palmstorm.Game.Bars;

/// <summary>Whether a bar's fill shows the progress or what is left of it.</summary>
public enum VisualBehaviour
{
    SameAsActual = 0,
    InvertedRelativeToActual = 1,
}
