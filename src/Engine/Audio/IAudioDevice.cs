namespace Palmstorm.Engine.Audio;

/// <summary>
/// Where sources are heard. Each source gets its own voice (a handle) for a clip; clip data is shared by the device.
/// Calls with an unknown or released handle do nothing. Playback runs in real time, never in game time.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that only keeps time: it needs a clip's length, not its samples.</summary>
    bool PlaysSamples => true;

    /// <summary>A voice for <paramref name="clip"/>; it repeats without a gap while <paramref name="loop"/> is set.</summary>
    AudioHandle Load(AudioClip clip, bool loop);

    void Release(AudioHandle handle);

    /// <summary>Plays from the start (also when already playing).</summary>
    void Play(AudioHandle handle);

    void Stop(AudioHandle handle);

    void Pause(AudioHandle handle);

    void Resume(AudioHandle handle);

    bool IsPlaying(AudioHandle handle);

    void SetVolume(AudioHandle handle, float volume);

    void SetLoop(AudioHandle handle, bool loop);

    /// <summary>Once a frame with the real time since the last frame: streams data, restarts loops, ends finished voices.</summary>
    void Update(float unscaledDeltaTime);
}
