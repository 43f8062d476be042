namespace Palmstorm.Engine.Animation;

/// <summary>Where one layer of one animator is: its state, time, any cross-fade, and its last pose.</summary>
internal sealed class LayerRuntime(ControllerDefinition def)
{
    public int Current;
    public float Time;
    public float PreviousTime;
    public int Next = -1;
    public float NextTime;
    public float NextPreviousTime;
    public float FadeElapsed;
    public float FadeDuration;

    /// <summary>The cross-fade starts from the frozen <see cref="Snapshot"/> (it interrupted another one).</summary>
    public bool FromSnapshot;

    /// <summary>Set by Play: the next evaluation samples the requested time without advancing it.</summary>
    public bool Hold;

    public bool HasPose;
    public readonly Pose Pose = new(def);
    public readonly Pose Snapshot = new(def);

    public bool InTransition => Next >= 0;
}
