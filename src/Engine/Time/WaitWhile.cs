namespace Palmstorm.Engine.Time;

/// <summary>Waits while the condition holds; checked once a frame after the frame handlers.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => condition();
}
