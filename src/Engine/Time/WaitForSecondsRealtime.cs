namespace Palmstorm.Engine.Time;

/// <summary>Waits the given seconds of real time; goes on at time scale 0.</summary>
/// <remarks>Holds only the length, so one instance may be cached and shared.</remarks>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
