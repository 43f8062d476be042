namespace Palmstorm.Engine.Time;

/// <summary>Waits until the condition holds; checked once a frame after the frame handlers.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => !condition();
}
