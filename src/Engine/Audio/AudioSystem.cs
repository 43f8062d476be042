using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Audio;

/// <summary>
/// The runtime's sound: the output device (silent until a host sets a real one), the library of named clips,
/// and the enabled <see cref="AudioSource"/>s. Playback follows real time; the time scale does not touch it.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameRuntime runtime;
    private readonly List<AudioSource> sources = [];
    private IAudioDevice device = new NullAudioDevice();
    private SoundLibrary library = new();
    // The silent device a runtime starts with stands in until a host chooses one, so clips keep their samples until then.
    private bool deviceChosen;

    internal AudioSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Where sources are heard. Setting a new device disposes the old one and moves every source over; a
    /// device that plays no samples (no sound card) lets the library's clips keep only their lengths.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, device))
                return;
            for (var i = 0; i < sources.Count; i++)
                sources[i].ReleaseVoice();
            device.Dispose();
            device = value;
            deviceChosen = true;
            library.KeepsSamples = value.PlaysSamples;
            for (var i = 0; i < sources.Count; i++)
                sources[i].AcquireVoice();
        }
    }

    /// <summary>Named clips that sources find by <see cref="AudioSource.ClipName"/>; enabled sources look their clips up again when it is replaced.</summary>
    public SoundLibrary Library
    {
        get => library;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            library = value;
            if (deviceChosen)
                library.KeepsSamples = device.PlaysSamples;
            for (var i = 0; i < sources.Count; i++)
                sources[i].RefreshVoice();
        }
    }

    /// <summary>Enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Stops every voice and closes the device (the host calls it once when it shuts down).</summary>
    public void Shutdown()
    {
        for (var i = 0; i < sources.Count; i++)
            sources[i].ReleaseVoice();
        device.Dispose();
        device = new NullAudioDevice();
    }

    internal void Register(AudioSource source)
    {
        sources.Add(source);
        source.AcquireVoice();
    }

    internal void Unregister(AudioSource source)
    {
        source.ReleaseVoice();
        sources.Remove(source);
    }

    internal void Update() => device.Update(runtime.Time.UnscaledDeltaTime);
}
