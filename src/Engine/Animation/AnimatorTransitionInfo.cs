namespace Palmstorm.Engine.Animation;

/// <summary>A layer's running cross-fade; all zero when the layer is not in transition.</summary>
public readonly struct AnimatorTransitionInfo
{
    public AnimatorTransitionInfo(int destinationShortNameHash, float normalizedTime, float duration)
    {
        DestinationShortNameHash = destinationShortNameHash;
        NormalizedTime = normalizedTime;
        Duration = duration;
    }

    public int DestinationShortNameHash { get; }

    /// <summary>Progress of the fade, 0 to 1.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }
}
