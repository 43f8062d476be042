/*
 * Checks the game's synthesised clips for their names, loudness, length, clean ends and
 * repeatability. The theories run once per name and take their clip from the library in the shared
 * GameSoundsFixture, while two facts build a second library and compare it with that one sample by
 * sample. Because the fixture's library serves the whole class, tests must only read from it.
 */
using Palmstorm.Engine.Audio;

namespace Palmstorm.Engine.Tests.Audio;

public sealed class GameSoundsTests(GameSoundsFixture fixture) : IClassFixture<GameSoundsFixture>
{
    // The sources a scene sets up, by their names in content.
    private static readonly string[] AllNames =
    [
        "bgm", "click_btn", "game_AI", "game_bomb",
        "game_electro", "game_fat", "game_fire", "game_freeze", "game_hole", "game_poison", "game_stone", "game_tele", "game_water",
        "game_electro_l", "game_fat_l", "game_fire_l", "game_freeze_l", "game_hole_l", "game_poison_l", "game_stone_l", "game_tele_l", "game_water_l",
        "game_switch", "level_fail", "level_win", "new_power", "skin_buy", "skin_select", "upgrade_btn",
    ];

    /// <summary>
    /// Must stay below AllNames: static initialisers run in textual order, and above it this one
    /// would be handed null.
    /// </summary>
    public static readonly TheoryData<string> Names = new(AllNames);

    [Fact]
    public void The_library_holds_exactly_the_named_sources()
    {
        var expected = new List<string>(AllNames);
        var actual = new List<string>();
        foreach (var clip in fixture.Library.Clips)
            actual.Add(clip.Name);
        // Sorting both lists takes the library's order out of the comparison; a missing, extra or
        // duplicate name still fails.
        expected.Sort(StringComparer.Ordinal);
        actual.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, actual);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_levelled_and_of_a_sensible_length(string name)
    {
        var clip = fixture.Library.Get(name);
        var s = clip.Samples;
        Assert.Equal(AudioSynth.DefaultSampleRate, clip.SampleRate);
        // The RMS floor catches a clip that is almost silent apart from one loud sample, which the
        // peak check alone would pass.
        Assert.InRange(AudioSynth.Rms(s), 0.03f, 1f);
        Assert.InRange(AudioSynth.Peak(s), 0.6f, 0.81f);
        // Bounds in seconds. The music is matched by name first because it is loopable too and
        // would otherwise get the 1 to 4 s range of the short loops.
        var (min, max) = name == GameSounds.Bgm ? (8f, 16f) : clip.Loopable ? (1f, 4f) : (0.1f, 1.5f);
        Assert.InRange(clip.Length, min, max);
        Assert.Equal(name == GameSounds.Bgm || name.EndsWith(GameSounds.LoopSuffix, StringComparison.Ordinal), clip.Loopable);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_start_and_end_silent_and_loops_run_on_into_their_start(string name)
    {
        var clip = fixture.Library.Get(name);
        var s = clip.Samples;
        if (!clip.Loopable)
        {
            // A one-shot begins from silence and ends in it, so a larger first or last sample
            // would be heard as a click.
            Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
            return;
        }
        // The jump from the last sample to the first must look like any other step inside the clip.
        double meanStep = 0;
        for (var i = 1; i < s.Length; i++)
            meanStep += MathF.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // The seam may be four times the mean step, with a floor of 0.02 for smooth clips: a mean
        // of 0.01 allows 0.04, a mean of 0.002 allows 0.02.
        Assert.InRange(MathF.Abs(s[0] - s[^1]), 0.0, Math.Max(0.02, 4 * meanStep));
        // No fade at either end: a loop that dips at its seam pulses audibly.
        var tenth = s.Length / 10;
        var whole = AudioSynth.Rms(s);
        Assert.InRange(AudioSynth.Rms(s.AsSpan(0, tenth)), 0.4f * whole, 1f);
        Assert.InRange(AudioSynth.Rms(s.AsSpan(s.Length - tenth)), 0.4f * whole, 1f);
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        var again = GameSounds.Synthesize();
        // Exact equality without a tolerance, so any randomness in the synthesis has to be
        // repeatable.
        foreach (var clip in fixture.Library.Clips)
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again.Get(clip.Name).Samples), clip.Name);
    }

    [Fact]
    public void Prepared_clips_render_in_the_background_to_the_same_samples()
    {
        var prepared = GameSounds.Prepare();
        Assert.Equal(fixture.Library.Count, prepared.Count);
        // Asked from several threads at once, while the background thread renders too: each clip renders once,
        // with the levelling and the fades of the eager synthesis.
        Parallel.ForEach(prepared.Clips, clip =>
        {
            var eager = fixture.Library.Get(clip.Name);
            Assert.Equal(eager.Loopable, clip.Loopable);
            Assert.True(clip.Samples.AsSpan().SequenceEqual(eager.Samples), clip.Name);
            // Two reads must give the very same array, which shows that the clip kept its buffer
            // and did not render again.
            Assert.Same(clip.Samples, clip.Samples);
        });
    }
}
