using Palmstorm.Services.Events;

namespace Palmstorm.Services.Haptics;

/// <summary>Records every haptic in the events log and tells the window host, which may shake the camera lightly.</summary>
public sealed class HapticsStandIn(EventsLog events) : IHapticsService
{
    private static readonly string[] TypeNames = [nameof(HapticTypes.Success), nameof(HapticTypes.Failure), nameof(HapticTypes.LightImpact)];

    // Each type's attributes, made with the service: a hit plays a haptic, and the log keeps them as they are.
    private readonly KeyValuePair<string, string>[][] typeAttributes = AttributesOf(TypeNames);

    /// <summary>Raised on the main thread for every haptic played.</summary>
    public event Action<HapticTypes>? Played;

    public int PlayCount { get; private set; }

    public HapticTypes? LastPlayed { get; private set; }

    public void Play(HapticTypes type)
    {
        var index = (int)type;
        PlayCount++;
        LastPlayed = type;
        if (index >= 0 && index < TypeNames.Length)
            events.AppendShared(ServiceNames.Haptics, "play", typeAttributes[index]);
        else
            events.Append(ServiceNames.Haptics, "play", ("type", type.ToString()));
        Played?.Invoke(type);
    }

    private static KeyValuePair<string, string>[][] AttributesOf(string[] names)
    {
        var all = new KeyValuePair<string, string>[names.Length][];
        for (var i = 0; i < names.Length; i++)
            all[i] = [new("type", names[i])];
        return all;
    }
}
