namespace Palmstorm.Engine.Time;

/// <summary>Resumes after the next physics step's trigger and collision callbacks. One instance may be reused.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance, so routines need not allocate one.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
