/*
 * Checks playback of audio sources against a silent device: duration, pause, enabling, lookup by
 * name and device changes. Worlds run at 0.05 s per frame, so a 0.5 s clip lasts ten steps and the
 * tests count frames instead of waiting. The Source helper sets up a speaker while it is inactive
 * and then activates it, which is when play-on-awake takes effect.
 */
using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero, since only the length matters here; at 1000 samples per second
    /// half a second needs just 500.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        new(name, new float[AudioSynth.Samples(seconds, 1000)], 1000);

    private static AudioSource Source(TestWorld w, AudioClip? clip, bool loop = false, bool playOnAwake = false, string? clipName = null)
    {
        var obj = w.Create("speaker");
        // Kept inactive until the fields are set; otherwise the source would be enabled before it
        // had its clip or its PlayOnAwake value.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.ClipName = clipName;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        obj.SetActive(true);
        return source;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void A_clip_plays_for_its_length_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var w = new TestWorld(frameLength: 0.05f);
        w.Runtime.Time.TimeScale = timeScale;
        var source = Source(w, Clip(0.5f));
        source.Play();
        Assert.True(source.IsPlaying);

        // Nine frames are 0.45 s of the 0.5 s clip and the tenth ends it. If the time scale
        // counted, a scale of 4 would end it after three frames and 0 would never end it.
        w.Step(9);
        Assert.True(source.IsPlaying);
        w.Step(1);
        Assert.False(source.IsPlaying);
        w.AssertNoExceptions();
    }

    [Fact]
    public void Play_restarts_a_playing_clip_and_stop_ends_it()
    {
        var w = new TestWorld(frameLength: 0.05f);
        var source = Source(w, Clip(0.5f));
        source.Play();
        w.Step(8);
        source.Play();
        // Sixteen frames are 0.8 s, longer than the clip, but only 0.4 s have passed since the
        // restart.
        w.Step(8);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_on_until_stopped_and_pause_holds_its_place()
    {
        var w = new TestWorld(frameLength: 0.05f);
        var source = Source(w, Clip(0.5f), loop: true);
        source.Play();
        // 1.75 s is three and a half rounds, which leaves the source 0.25 s into the clip.
        w.Step(35);
        Assert.True(source.IsPlaying);

        source.Loop = false;
        source.Pause();
        // The paused second is longer than the rest of the clip, so the source can resume below
        // only if its position was held.
        w.Step(20);
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        w.Step(10);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops_and_frees_the_voice()
    {
        var w = new TestWorld(frameLength: 0.05f);
        var device = new NullAudioDevice();
        w.Runtime.Audio.Device = device;
        var source = Source(w, Clip(2f), playOnAwake: true);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, device.VoiceCount);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.VoiceCount);
        // An inactive source refuses to play and logs a message instead of throwing.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(w.Messages, m => m.Message.Contains("inactive"));
        source.GameObject.SetActive(true);
        // Nobody calls Play here: PlayOnAwake acts on each activation, not just the first.
        Assert.True(source.IsPlaying);

        w.Runtime.Destroy(source.GameObject);
        w.Step();
        Assert.Equal(0, device.VoiceCount);
    }

    private sealed class PlaysNeighbourOnEnable : Component
    {
        /// <summary>
        /// Components are enabled in the order they were added, so this calls Play on a source
        /// whose own OnEnable has not run yet.
        /// </summary>
        protected internal override void OnEnable() => GetComponent<AudioSource>()!.Play();
    }

    [Fact]
    public void A_source_played_by_an_earlier_component_before_its_own_enable_plays()
    {
        var w = new TestWorld(frameLength: 0.05f);
        var device = new NullAudioDevice();
        w.Runtime.Audio.Device = device;
        var obj = w.Create("music");
        obj.SetActive(false);
        obj.AddComponent<PlaysNeighbourOnEnable>();
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        obj.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.Equal(1, device.VoiceCount);
        // The early Play and the source's later enable must share one registration and one voice.
        Assert.Single(w.Runtime.Audio.Sources);
        Assert.Empty(w.Messages);
    }

    [Fact]
    public void A_source_finds_its_clip_by_name_and_warns_when_there_is_none()
    {
        var w = new TestWorld(frameLength: 0.05f);
        w.Runtime.Audio.Library.Add(Clip(0.3f, "game_stone"));
        var named = Source(w, null, clipName: "game_stone");
        named.Play();
        Assert.True(named.IsPlaying);
        // The clip found by name is stored in the source's Clip.
        Assert.Equal("game_stone", named.Clip!.Name);

        var missing = Source(w, null, clipName: "no_such_sound");
        missing.Play();
        Assert.False(missing.IsPlaying);
        Assert.Single(w.Messages, m => m.Message.Contains("no_such_sound"));

        // Clips synthesised after the scene started reach the sources that name them.
        var late = new SoundLibrary();
        late.Add(Clip(0.3f, "no_such_sound"));
        w.Runtime.Audio.Library = late;
        // A failed lookup is not remembered: the next Play searches the library now in place.
        missing.Play();
        Assert.True(missing.IsPlaying);
    }

    [Fact]
    public void A_new_device_takes_over_every_enabled_source()
    {
        var w = new TestWorld(frameLength: 0.05f);
        var first = new NullAudioDevice();
        w.Runtime.Audio.Device = first;
        var a = Source(w, Clip(1f));
        Source(w, Clip(1f));
        // A voice belongs to an enabled source, not to a playing one; nothing has been played yet.
        Assert.Equal(2, first.VoiceCount);

        var second = new NullAudioDevice();
        w.Runtime.Audio.Device = second;
        Assert.Equal(2, second.VoiceCount);
        Assert.Equal(0, first.VoiceCount);
        a.Play();
        Assert.True(a.IsPlaying);
    }
}
