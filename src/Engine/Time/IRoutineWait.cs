namespace Palmstorm.Engine.Time;

/// <summary>A custom wait for routines (a web request, a tween): polled once a frame after the frame handlers.</summary>
public interface IRoutineWait
{
    /// <summary>True while the routine should go on waiting.</summary>
    bool KeepWaiting { get; }
}
