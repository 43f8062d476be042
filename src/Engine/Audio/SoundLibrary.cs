namespace Palmstorm.Engine.Audio;

/// <summary>Clips by name, as the sources of a scene find them.</summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<AudioClip> ordered = [];

    public int Count => ordered.Count;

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

    public bool TryGet(string name, out AudioClip clip) => clips.TryGetValue(name, out clip!);

    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no clip named '{name}'");
}
