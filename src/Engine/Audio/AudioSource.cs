using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Audio;

/// <summary>
/// Plays one clip on the runtime's audio device. The clip is set directly or found by <see cref="ClipName"/> in the
/// runtime's sound library. Playback runs in real time: a time scale of 0 does not pause it.
/// </summary>
public class AudioSource : Component
{
    private AudioClip? clip;
    private string? clipName;
    private bool loop;
    private float volume = 1f;
    private AudioHandle voice;
    private AudioSystem? system;
    private AudioClip? voiceClip;

    /// <summary>The clip to play; when null, <see cref="ClipName"/> is looked up in the library.</summary>
    public AudioClip? Clip
    {
        get => clip ?? ResolveByName();
        set
        {
            clip = value;
            RefreshVoice();
        }
    }

    /// <summary>Name of a clip in <see cref="AudioSystem.Library"/>, for sources written in content files.</summary>
    public string? ClipName
    {
        get => clipName;
        set
        {
            clipName = value;
            RefreshVoice();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (system != null)
                system.Device.SetLoop(voice, value);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (system != null)
                system.Device.SetVolume(voice, volume);
        }
    }

    /// <summary>Starts playing when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, while looping) or <see cref="Stop"/>.</summary>
    [ContentIgnore]
    public bool IsPlaying => system != null && system.Device.IsPlaying(voice);

    /// <summary>Plays the clip from its start, also when it is already playing.</summary>
    public void Play()
    {
        if (system == null)
        {
            if (GameObject == null)
                return;
            // While a scene loads, a component earlier on the object or in the scene may play this source
            // before its own OnEnable: it is as good as enabled, so it joins the system now.
            if (!Enabled || !GameObject.ActiveInHierarchy || !IsAlive)
            {
                Log.Warning($"{this}: cannot play while the source is disabled or its object inactive");
                return;
            }
            Join();
        }
        if (!voice.IsValid)
        {
            Log.Warning($"{this}: no clip to play{(clipName != null ? $" (no clip named '{clipName}' in the sound library)" : string.Empty)}");
            return;
        }
        Runtime.Audio.Device.Play(voice);
    }

    public void Stop()
    {
        if (system != null)
            system.Device.Stop(voice);
    }

    public void Pause()
    {
        if (system != null)
            system.Device.Pause(voice);
    }

    public void UnPause()
    {
        if (system != null)
            system.Device.Resume(voice);
    }

    protected internal sealed override void OnEnable()
    {
        if (system == null)
            Join();
        if (PlayOnAwake)
            Play();
    }

    protected internal sealed override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
    }

    protected internal sealed override void OnDestroy()
    {
        system?.Unregister(this);
        system = null;
    }

    private void Join()
    {
        system = Runtime.Audio;
        system.Register(this);
    }

    internal void AcquireVoice()
    {
        var current = Clip;
        if (system == null || current == null)
            return;
        voice = system.Device.Load(current, loop);
        voiceClip = current;
        system.Device.SetVolume(voice, volume);
    }

    internal void ReleaseVoice()
    {
        if (system != null && voice.IsValid)
            system.Device.Release(voice);
        voice = default;
        voiceClip = null;
    }

    internal void RefreshVoice()
    {
        if (system == null || ReferenceEquals(Clip, voiceClip))
            return;
        ReleaseVoice();
        AcquireVoice();
    }

    private AudioClip? ResolveByName()
    {
        if (clipName == null || GameObject == null)
            return null;
        return Runtime.Audio.Library.TryGet(clipName, out var found) ? found : null;
    }
}
