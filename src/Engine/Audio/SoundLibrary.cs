namespace Palmstorm.Engine.Audio;

/// <summary>Clips by name, as the sources of a scene find them.</summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<AudioClip> ordered = [];

    private volatile bool keepsSamples = true;

    public int Count => ordered.Count;

    /// <summary>
    /// Whether rendered clips keep their samples (true until the runtime's device is one that plays none). Set to
    /// false, every rendered clip lets its samples go, and <see cref="Rendered"/> lets go of each one it renders.
    /// </summary>
    public bool KeepsSamples
    {
        get => keepsSamples;
        set
        {
            keepsSamples = value;
            if (value)
                return;
            foreach (var clip in ordered)
                clip.ReleaseSamples();
        }
    }

    /// <summary>Every clip in the order it was added.</summary>
    public IReadOnlyList<AudioClip> Clips => ordered;

    /// <summary>Adds a clip under its name, replacing one of the same name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clips.TryGetValue(clip.Name, out var old))
            ordered.Remove(old);
        clips[clip.Name] = clip;
        ordered.Add(clip);
    }

    /// <summary>Called by whatever renders a clip ahead of its use: lets the samples go again when nothing plays them.</summary>
    public void Rendered(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!keepsSamples)
            clip.ReleaseSamples();
    }

    public bool TryGet(string name, out AudioClip clip) => clips.TryGetValue(name, out clip!);

    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no clip named '{name}'");
}
