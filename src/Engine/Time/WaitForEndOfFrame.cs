namespace Palmstorm.Engine.Time;

/// <summary>Resumes after this frame has been drawn. One instance may be reused.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance, so routines need not allocate one.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
