namespace Palmstorm.Engine.Platform;

/// <summary>
/// Local date and time, derived from the moment the host started plus the runtime's unscaled clock, so
/// the host is the only reader of the wall clock and a headless run can start at a chosen date.
/// </summary>
public sealed class LocalClock
{
    private readonly Func<double> unscaledSeconds;

    public LocalClock(DateTime start, Func<double> unscaledSeconds)
    {
        Start = start;
        this.unscaledSeconds = unscaledSeconds;
    }

    public DateTime Start { get; private set; }

    public DateTime Now => Start.AddSeconds(unscaledSeconds());

    /// <summary>Moves the clock (tests of day changes); the offset is kept from then on.</summary>
    public void Advance(TimeSpan by) => Start += by;
}
