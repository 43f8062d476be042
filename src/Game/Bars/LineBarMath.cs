using System.Globalization;

namespace Palmstorm.Game.Bars;

/// <summary>The arithmetic and log texts the line bars share.</summary>
internal static class LineBarMath
{
    /// <summary>(current − min) / (max − min); an empty range (a level without enemies) counts as no progress.</summary>
    public static float Progress(float min, float max, float current) => max == min ? 0f : (current - min) / (max - min);

    /// <summary>The fill: the progress, or for an inverted bar (max − current − min) / (max − min).</summary>
    public static float VisualProgress(VisualBehaviour behaviour, float min, float max, float current) =>
        behaviour != VisualBehaviour.InvertedRelativeToActual ? Progress(min, max, current)
        : max == min ? 0f : (max - current - min) / (max - min);

    /// <summary>How far a glide may move this step: it grows with the time since the glide began.</summary>
    public static float AllowedStep(float elapsed, float smoothDuration) =>
        smoothDuration > 0f ? elapsed / smoothDuration : float.PositiveInfinity;

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var delta = target - current;
        return MathF.Abs(delta) <= maxDelta ? target : current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>The tail of the initialisation line: the four value lines.</summary>
    public static string ValuesText(float min, float max, float current, bool decrease, VisualBehaviour behaviour, FillDirection direction) =>
        string.Format(CultureInfo.InvariantCulture, "\n MinValue = {0}, MaxValue = {1}, CurrentValue = {2}.", min, max, current)
        + string.Format(CultureInfo.InvariantCulture, "\n Is this progress decreasing?={0}.", decrease)
        + string.Format(CultureInfo.InvariantCulture, "\n Visual behaviour == {0}", behaviour)
        + string.Format(CultureInfo.InvariantCulture, "\n Fill direction == {0}", direction);
}
