using Palmstorm.Services.Events;

namespace Palmstorm.Services.Haptics;

/// <summary>Records every haptic in the events log and tells the window host, which may shake the camera lightly.</summary>
public sealed class HapticsStandIn(EventsLog events) : IHapticsService
{
    private static readonly string[] TypeNames = [nameof(HapticTypes.Success), nameof(HapticTypes.Failure), nameof(HapticTypes.LightImpact)];

    /// <summary>Raised on the main thread for every haptic played.</summary>
    public event Action<HapticTypes>? Played;

    public int PlayCount { get; private set; }

    public HapticTypes? LastPlayed { get; private set; }

    public void Play(HapticTypes type)
    {
        var index = (int)type;
        var name = index >= 0 && index < TypeNames.Length ? TypeNames[index] : type.ToString();
        PlayCount++;
        LastPlayed = type;
        events.Append(ServiceNames.Haptics, "play", ("type", name));
        Played?.Invoke(type);
    }
}
