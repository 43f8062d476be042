/*
 * Stands in for real playback by moving each playing voice's position forward in Update, so
 * IsPlaying turns false when a clip would have ended. Load puts a voice in a slot of the list and
 * returns a handle to it, and Release empties the slot for a later Load. Voices are structs, so a
 * method must copy one out, change the copy and store it back, or the change is lost.
 */
namespace Palmstorm.Engine.Audio;

/// <summary>The silent device (headless runs, no sound card): voices only keep time, so a clip ends after its length.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<Voice> voices = [];
    /// <summary>
    /// Holds the indexes of released slots. Slots are reused rather than removed from the list,
    /// because removal would shift the voices that other handles point to.
    /// </summary>
    private readonly Stack<int> free = new();

    /// <summary>Voices currently in use (for tests and leaks).</summary>
    public int VoiceCount => voices.Count - free.Count;

    public bool PlaysSamples => false;

    public AudioHandle Load(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice { Length = clip.Length, Loop = loop, InUse = true };
        int index;
        if (free.Count > 0)
        {
            index = free.Pop();
            voices[index] = voice;
        }
        else
        {
            index = voices.Count;
            voices.Add(voice);
        }
        // Handle numbers start at 1, so an Id of 0 becomes index -1 in TryGet and matches no
        // voice.
        return new AudioHandle(index + 1);
    }

    public void Release(AudioHandle handle)
    {
        if (!TryGet(handle, out var index))
            return;
        // Clearing the slot also clears InUse, so a second Release straight afterwards stops at
        // TryGet and cannot push the index twice.
        voices[index] = default;
        free.Push(index);
    }

    public void Play(AudioHandle handle)
    {
        if (!TryGet(handle, out var index))
            return;
        var v = voices[index];
        v.Position = 0f;
        v.Playing = true;
        v.Paused = false;
        voices[index] = v;
    }

    public void Stop(AudioHandle handle)
    {
        if (!TryGet(handle, out var index))
            return;
        var v = voices[index];
        v.Playing = false;
        v.Paused = false;
        v.Position = 0f;
        voices[index] = v;
    }

    /// <summary>
    /// The position is kept, so Resume carries on from there. A voice that is not playing is left
    /// alone, which means Resume has no effect on a stopped one.
    /// </summary>
    public void Pause(AudioHandle handle)
    {
        if (!TryGet(handle, out var index) || !voices[index].Playing)
            return;
        var v = voices[index];
        v.Playing = false;
        v.Paused = true;
        voices[index] = v;
    }

    public void Resume(AudioHandle handle)
    {
        if (!TryGet(handle, out var index) || !voices[index].Paused)
            return;
        var v = voices[index];
        v.Playing = true;
        v.Paused = false;
        voices[index] = v;
    }

    public bool IsPlaying(AudioHandle handle) => TryGet(handle, out var index) && voices[index].Playing;

    public void SetVolume(AudioHandle handle, float volume)
    {
    }

    public void SetLoop(AudioHandle handle, bool loop)
    {
        if (!TryGet(handle, out var index))
            return;
        var v = voices[index];
        v.Loop = loop;
        voices[index] = v;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Playing)
                continue;
            v.Position += unscaledDeltaTime;
            if (v.Position >= v.Length)
            {
                // The remainder carries the overshoot into the next round: at length 2, a position
                // of 2.2 becomes 0.2. A zero length must not get here, since its remainder is NaN,
                // which never compares as past the end, and the voice would play forever.
                if (v.Loop && v.Length > 0f)
                    v.Position %= v.Length;
                else
                {
                    v.Playing = false;
                    v.Position = 0f;
                }
            }
            voices[i] = v;
        }
    }

    public void Dispose()
    {
        voices.Clear();
        free.Clear();
    }

    private bool TryGet(AudioHandle handle, out int index)
    {
        index = handle.Id - 1;
        return index >= 0 && index < voices.Count && voices[index].InUse;
    }

    private struct Voice
    {
        public float Length;
        public float Position;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public bool InUse;
    }
}
