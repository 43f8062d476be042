using System.Runtime.InteropServices;
using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Diagnostics;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Audio;

/// <summary>
/// The sound card through Raylib. One-shot voices are aliases of one sound per clip (the samples are uploaded
/// once); looping voices are music streams read from an in-memory WAV image, which Raylib loops without a gap.
/// A clip gets the sound or the image only when a voice of that kind first plays it.
/// Without a sound card it logs one line and behaves as the silent device.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const string NoDeviceMessage = "no audio device; the game stays silent";

    private static readonly byte[] WavExtension = ".wav\0"u8.ToArray();

    private readonly NullAudioDevice silent = new();
    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = [];
    private readonly Stack<int> free = new();
    private bool disposed;

    /// <summary>Opens the default output; <see cref="IsReady"/> tells whether there is one.</summary>
    public RaylibAudioDevice(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (SoundOutputProbe.HasOutput())
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        if (!IsReady)
            log.Warning(NoDeviceMessage);
    }

    /// <summary>False when no output could be opened: every call then goes to a silent device that keeps time.</summary>
    public bool IsReady { get; }

    public bool PlaysSamples => IsReady;

    public AudioHandle Load(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady)
            return silent.Load(clip, loop);
        var voice = new Voice { Clip = clip, InUse = true, Volume = 1f };
        Open(ref voice, loop);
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
        return new AudioHandle(index + 1);
    }

    public void Release(AudioHandle handle)
    {
        if (!IsReady)
        {
            silent.Release(handle);
            return;
        }
        if (!TryGet(handle, out var index))
            return;
        var voice = voices[index];
        Close(ref voice);
        voices[index] = default;
        free.Push(index);
    }

    public void Play(AudioHandle handle)
    {
        if (!IsReady)
        {
            silent.Play(handle);
            return;
        }
        if (!TryGet(handle, out var index))
            return;
        var v = voices[index];
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
        }
        v.Wanted = true;
        voices[index] = v;
    }

    public void Stop(AudioHandle handle)
    {
        if (!IsReady)
        {
            silent.Stop(handle);
            return;
        }
        if (!TryGet(handle, out var index))
            return;
        var v = voices[index];
        if (v.IsMusic)
            Raylib.StopMusicStream(v.Music);
        else
            Raylib.StopSound(v.Sound);
        v.Wanted = false;
        v.Paused = false;
        voices[index] = v;
    }

    public void Pause(AudioHandle handle)
    {
        if (!IsReady)
        {
            silent.Pause(handle);
            return;
        }
        if (!TryGet(handle, out var index) || !IsPlaying(handle))
            return;
        var v = voices[index];
        if (v.IsMusic)
            Raylib.PauseMusicStream(v.Music);
        else
            Raylib.PauseSound(v.Sound);
        v.Paused = true;
        voices[index] = v;
    }

    public void Resume(AudioHandle handle)
    {
        if (!IsReady)
        {
            silent.Resume(handle);
            return;
        }
        if (!TryGet(handle, out var index) || !voices[index].Paused)
            return;
        var v = voices[index];
        if (v.IsMusic)
            Raylib.ResumeMusicStream(v.Music);
        else
            Raylib.ResumeSound(v.Sound);
        v.Paused = false;
        voices[index] = v;
    }

    public bool IsPlaying(AudioHandle handle)
    {
        if (!IsReady)
            return silent.IsPlaying(handle);
        if (!TryGet(handle, out var index))
            return false;
        var v = voices[index];
        if (v.IsMusic)
            return Raylib.IsMusicStreamPlaying(v.Music);
        // A looping sound between its end and the restart in Update still counts as playing.
        return Raylib.IsSoundPlaying(v.Sound) || (v.Loop && v.Wanted && !v.Paused);
    }

    public void SetVolume(AudioHandle handle, float volume)
    {
        if (!IsReady || !TryGet(handle, out var index))
            return;
        var v = voices[index];
        v.Volume = volume;
        voices[index] = v;
        if (v.IsMusic)
            Raylib.SetMusicVolume(v.Music, volume);
        else
            Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetLoop(AudioHandle handle, bool loop)
    {
        if (!IsReady)
        {
            silent.SetLoop(handle, loop);
            return;
        }
        if (!TryGet(handle, out var index) || voices[index].Loop == loop)
            return;
        // A loop is a stream and a one-shot is a sound: switch what backs the voice.
        var v = voices[index];
        var wasPlaying = IsPlaying(handle);
        Close(ref v);
        Open(ref v, loop);
        if (v.IsMusic)
            Raylib.SetMusicVolume(v.Music, v.Volume);
        else
            Raylib.SetSoundVolume(v.Sound, v.Volume);
        voices[index] = v;
        if (wasPlaying)
            Play(handle);
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!IsReady)
        {
            silent.Update(unscaledDeltaTime);
            return;
        }
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.InUse || !v.Wanted || v.Paused)
                continue;
            if (v.IsMusic)
                Raylib.UpdateMusicStream(v.Music);
            else if (v.Loop && !Raylib.IsSoundPlaying(v.Sound))
                Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!IsReady)
        {
            silent.Dispose();
            return;
        }
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.InUse)
                Close(ref v);
        }
        voices.Clear();
        foreach (var data in clips.Values)
        {
            if (data.HasSound)
                Raylib.UnloadSound(data.Sound);
            if (data.WavImage != 0)
                NativeMemory.Free((void*)data.WavImage);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Open(ref Voice voice, bool loop)
    {
        var data = DataFor(voice.Clip!);
        voice.Loop = loop;
        voice.IsMusic = false;
        if (loop)
        {
            WithImage(data, voice.Clip!);
            fixed (byte* type = WavExtension)
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data.WavImage, data.WavSize);
            if (Raylib.IsMusicValid(voice.Music))
            {
                voice.Music.Looping = true;
                voice.IsMusic = true;
                return;
            }
        }
        // A loop whose stream could not be opened falls back to a sound restarted in Update.
        voice.Sound = Raylib.LoadSoundAlias(WithSound(data, voice.Clip!).Sound);
    }

    private static void Close(ref Voice voice)
    {
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        voice.Wanted = false;
        voice.Paused = false;
    }

    private ClipData DataFor(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var data))
        {
            data = new ClipData();
            clips[clip] = data;
        }
        return data;
    }

    // The sound a one-shot voice aliases, made at the clip's first one-shot: Raylib keeps it in the mixer's format
    // (32-bit stereo at the card's rate, eight times a 22 kHz mono clip), which a clip only ever looped (the music,
    // the powers' held sounds) never reads.
    private static ClipData WithSound(ClipData data, AudioClip clip)
    {
        if (data.HasSound)
            return data;
        var pcm = clip.Pcm16;
        fixed (short* samples = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // Raylib converts and copies the samples into the sound's own buffer.
            data.Sound = Raylib.LoadSoundFromWave(wave);
        }
        data.HasSound = true;
        return data;
    }

    // A music stream reads its file image while it plays, so the image lives in native memory until Dispose; it is
    // made at the clip's first loop, at the clip's own rate and 16 bits.
    private static void WithImage(ClipData data, AudioClip clip)
    {
        if (data.WavImage != 0)
            return;
        var image = WaveFile.Encode(clip);
        var memory = NativeMemory.Alloc((nuint)image.Length);
        image.AsSpan().CopyTo(new Span<byte>(memory, image.Length));
        data.WavImage = (nint)memory;
        data.WavSize = image.Length;
    }

    private bool TryGet(AudioHandle handle, out int index)
    {
        index = handle.Id - 1;
        return index >= 0 && index < voices.Count && voices[index].InUse;
    }

    // What a clip has been given so far; each part is made when a voice first needs it.
    private sealed class ClipData
    {
        public Sound Sound;
        public bool HasSound;
        public nint WavImage;
        public int WavSize;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Loop;
        public bool Wanted;
        public bool Paused;
        public bool InUse;
        public float Volume;
    }
}
