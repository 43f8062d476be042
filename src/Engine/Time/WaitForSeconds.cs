namespace Palmstorm.Engine.Time;

/// <summary>Waits the given seconds of scaled game time (frozen at time scale 0).</summary>
/// <remarks>Holds only the length: the scheduler keeps each routine's deadline, so one instance may be cached and shared.</remarks>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
