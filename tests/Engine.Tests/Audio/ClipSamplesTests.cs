/*
 * Checks when an audio clip holds its rendered samples and when it keeps only its length.
 * CountedClip counts the runs of its render function, so a test can tell a kept buffer from one
 * rendered again; SampleReadingDevice plays the part of a device that needs samples,
 * NullAudioDevice that of a silent one. The tests join clip, SoundLibrary and device through
 * Runtime.Audio, or set KeepsSamples on the library directly, then look at IsRendered, Length and
 * Renders. Those must be checked before Samples is read again, because that read can itself render
 * the clip.
 */
using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Audio;

public sealed class ClipSamplesTests
{
    /// <summary>
    /// At 1000 samples a second a sample count reads as milliseconds: 1500 samples last 1.5 s.
    /// </summary>
    private const int Rate = 1000;

    // A clip rendered on first use that counts its renders; every render gives the same samples.
    private sealed class CountedClip
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs it by reference.
        /// </summary>
        public int Renders;

        public CountedClip(string name, int count) =>
            Clip = new AudioClip(name, () =>
            {
                Interlocked.Increment(ref Renders);
                // Each render fills a new array, so equal samples after a release come from a
                // second render and not from a shared buffer.
                var s = new float[count];
                for (var i = 0; i < count; i++)
                    s[i] = MathF.Sin(i * 0.3f) * 0.5f;
                return s;
            }, Rate);

        public AudioClip Clip { get; }
    }

    // A device that reads the samples it is given, as a sound card's does.
    private sealed class SampleReadingDevice : IAudioDevice
    {
        private readonly NullAudioDevice timing = new();

        public AudioHandle Load(AudioClip clip, bool loop)
        {
            // Reading the property is what forces the render; the samples themselves are not used.
            _ = clip.Samples;
            return timing.Load(clip, loop);
        }

        public void Release(AudioHandle handle) => timing.Release(handle);

        public void Play(AudioHandle handle) => timing.Play(handle);

        public void Stop(AudioHandle handle) => timing.Stop(handle);

        public void Pause(AudioHandle handle) => timing.Pause(handle);

        public void Resume(AudioHandle handle) => timing.Resume(handle);

        public bool IsPlaying(AudioHandle handle) => timing.IsPlaying(handle);

        public void SetVolume(AudioHandle handle, float volume) => timing.SetVolume(handle, volume);

        public void SetLoop(AudioHandle handle, bool loop) => timing.SetLoop(handle, loop);

        public void Update(float unscaledDeltaTime) => timing.Update(unscaledDeltaTime);

        public void Dispose() => timing.Dispose();
    }

    /// <summary>
    /// The rows cross both kinds of device with both orders of setting device and library, so the
    /// result must not depend on which is set first.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_silent_device_leaves_clips_their_length_and_a_playing_one_their_samples(bool playsSamples, bool deviceFirst)
    {
        var w = new TestWorld();
        var counted = new CountedClip("tone", 1500);
        // This is the first render. ToArray copies it, so the comparison below does not rely on
        // the clip's own buffer.
        var rendered = counted.Clip.Samples.ToArray();
        var library = new SoundLibrary();
        library.Add(counted.Clip);
        IAudioDevice device = playsSamples ? new SampleReadingDevice() : new NullAudioDevice();

        if (deviceFirst)
            w.Runtime.Audio.Device = device;
        w.Runtime.Audio.Library = library;
        if (!deviceFirst)
            w.Runtime.Audio.Device = device;

        Assert.Equal(playsSamples, counted.Clip.IsRendered);
        Assert.Equal(1.5f, counted.Clip.Length);
        Assert.Equal(1500, counted.Clip.SampleCount);
        // Still one render: length and sample count are answered without the samples, even when a
        // silent device has let them go.
        Assert.Equal(1, counted.Renders);
        // Asked for again, the samples come back the same.
        Assert.Equal(rendered, counted.Clip.Samples);
        // The read just above had to render again under the silent device, giving 2; a kept buffer
        // leaves the count at 1.
        Assert.Equal(playsSamples ? 1 : 2, counted.Renders);
    }

    [Fact]
    public void Until_a_host_chooses_a_device_clips_keep_their_samples()
    {
        var w = new TestWorld();
        var counted = new CountedClip("tone", 400);
        // Rendered before the library is attached, so there is a buffer that attaching it could
        // drop.
        _ = counted.Clip.Samples;
        var library = new SoundLibrary();
        library.Add(counted.Clip);

        w.Runtime.Audio.Library = library;

        Assert.True(library.KeepsSamples);
        Assert.True(counted.Clip.IsRendered);
    }

    [Fact]
    public void A_clip_rendered_ahead_of_use_for_a_silent_device_keeps_only_its_length()
    {
        var library = new SoundLibrary { KeepsSamples = false };
        var counted = new CountedClip("loop", 2200);
        library.Add(counted.Clip);

        _ = counted.Clip.Samples;
        // Tells the library that the samples now exist. With KeepsSamples false it lets them go,
        // and the length stays 2200 / 1000 = 2.2 s.
        library.Rendered(counted.Clip);

        Assert.False(counted.Clip.IsRendered);
        Assert.Equal(2.2f, counted.Clip.Length, 5);
        Assert.Equal(1, counted.Renders);
    }

    [Fact]
    public void A_clip_made_from_samples_keeps_them()
    {
        var samples = new float[300];
        var clip = new AudioClip("given", samples, Rate);
        var library = new SoundLibrary();
        library.Add(clip);

        // Switched off after the clip was added. The clip was given an array and no render
        // function, so a dropped buffer could not be made again.
        library.KeepsSamples = false;

        Assert.True(clip.IsRendered);
        Assert.Same(samples, clip.Samples);
    }

    [Fact]
    public void The_game_sounds_prepared_for_a_silent_device_keep_their_lengths_only()
    {
        var w = new TestWorld();
        w.Runtime.Audio.Device = new NullAudioDevice();
        var eager = GameSounds.Synthesize();

        w.Runtime.Audio.Library = GameSounds.Prepare();
        var prepared = w.Runtime.Audio.Library;

        foreach (var clip in prepared.Clips)
            Assert.Equal(eager.Get(clip.Name).Length, clip.Length);
        // A length asked for before the background render reached its clip rendered it; that render lets it go.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The clips are let go on a background thread, so the test polls every 20 ms and fails
        // after 60 s instead of hanging.
        while (prepared.Clips.Any(c => c.IsRendered))
        {
            Assert.True(DateTime.UtcNow < deadline, "the prepared clips still hold samples");
            Thread.Sleep(20);
        }
    }
}
