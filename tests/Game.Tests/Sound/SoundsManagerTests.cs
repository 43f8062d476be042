/*
 * Checks how SoundsManager plays, restarts and silences its sounds, using short silent clips in
 * place of real ones. Speakers fills each AudioSource field by reflection, and the tests step the
 * world's time and look at which sources are still playing. Since the clips last half a second and
 * do not loop here, whether one still plays at 0.6 s tells if a second call at 0.3 s restarted it.
 * The last test leaves the fields empty instead.
 */
using System.Reflection;
using Palmstorm.Engine.Audio;
using Palmstorm.Game.Core;
using Palmstorm.Game.Sound;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Sound;

[Collection(GameStateCollection.Name)]
public class SoundsManagerTests
{
    /// <summary>
    /// At 1000 samples per second, the half-second clips below are 500 samples long.
    /// </summary>
    private const int SampleRate = 1000;

    /// <summary>A manager with a half-second source behind every field, on the silent device that keeps time.</summary>
    private sealed class Speakers
    {
        public Speakers()
        {
            Manager = World.Add<SoundsManager>("Sounds");
            foreach (var field in typeof(SoundsManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Public fields of other types are left as they are.
                if (field.FieldType != typeof(AudioSource))
                    continue;
                var source = World.Add<AudioSource>(field.Name, Manager.Transform);
                source.Clip = new AudioClip(field.Name, new float[SampleRate / 2], SampleRate);
                field.SetValue(Manager, source);
            }
            // Stepped only after the fields are filled, because a manager that starts without its
            // sources reports them as missing.
            World.Step();
        }

        public TestWorld World { get; } = new();

        public SoundsManager Manager { get; }

        public AudioSource Source(string field) => (AudioSource)typeof(SoundsManager).GetField(field)!.GetValue(Manager)!;

        /// <summary>
        /// Finds the method by name, so it has to be public, without parameters and not overloaded.
        /// An exception thrown inside arrives wrapped in a TargetInvocationException.
        /// </summary>
        public void Call(string method) => typeof(SoundsManager).GetMethod(method)!.Invoke(Manager, null);
    }

    /// <summary>
    /// Each row gives the field, the method that plays it and whether a second call restarts it.
    /// For held streams the suffix moves to the end: game_fire_l is played by game_fireSound_l.
    /// Those and game_AI carry on without a restart.
    /// </summary>
    [Theory]
    [InlineData("click_btn", "click_btnSound", true)]
    [InlineData("game_AI", "game_AISound", false)]
    [InlineData("game_bomb", "game_bombSound", true)]
    [InlineData("game_electro", "game_electroSound", true)]
    [InlineData("game_fat", "game_fatSound", true)]
    [InlineData("game_fire", "game_fireSound", true)]
    [InlineData("game_freeze", "game_freezeSound", true)]
    [InlineData("game_hole", "game_holeSound", true)]
    [InlineData("game_poison", "game_poisonSound", true)]
    [InlineData("game_stone", "game_stoneSound", true)]
    [InlineData("game_tele", "game_teleSound", true)]
    [InlineData("game_water", "game_waterSound", true)]
    [InlineData("game_electro_l", "game_electroSound_l", false)]
    [InlineData("game_fat_l", "game_fatSound_l", false)]
    [InlineData("game_fire_l", "game_fireSound_l", false)]
    [InlineData("game_freeze_l", "game_freezeSound_l", false)]
    [InlineData("game_hole_l", "game_holeSound_l", false)]
    [InlineData("game_poison_l", "game_poisonSound_l", false)]
    [InlineData("game_stone_l", "game_stoneSound_l", false)]
    [InlineData("game_tele_l", "game_teleSound_l", false)]
    [InlineData("game_water_l", "game_waterSound_l", false)]
    [InlineData("game_switch", "game_switchSound", true)]
    [InlineData("level_fail", "level_failSound", true)]
    [InlineData("level_win", "level_winSound", true)]
    [InlineData("new_power", "new_powerSound", true)]
    [InlineData("skin_buy", "skin_buySound", true)]
    [InlineData("skin_select", "skin_selectSound", true)]
    [InlineData("upgrade_btn", "upgrade_btnSound", true)]
    public void EachSoundPlaysItsOwnSourceAndRestartsOnlyWhereItShould(string field, string method, bool restarts)
    {
        var speakers = new Speakers();
        var source = speakers.Source(field);

        speakers.Call(method);
        Assert.True(source.IsPlaying);
        // Exactly one source may play, which catches a method that starts another sound as well as
        // its own.
        Assert.Single(speakers.World.Runtime.Audio.Sources, s => s.IsPlaying);

        // Asked again 0.3 s into its half second: a restart keeps it going past its first end.
        speakers.World.StepSeconds(0.3f);
        speakers.Call(method);
        speakers.World.StepSeconds(0.3f);
        // The time is now 0.6 s. A clip restarted at 0.3 s runs until 0.8 s and still plays; one
        // left alone ended at 0.5 s.
        Assert.Equal(restarts, source.IsPlaying);
    }

    [Theory]
    // Missing switches count as on; each switch governs only its own side.
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void TheSoundSwitchSilencesEffectsAndTheMusicSwitchOnlyTheMusic(int? sounds, int? music, bool effectPlays, bool musicPlays)
    {
        var speakers = new Speakers();
        var prefs = speakers.World.Runtime.Preferences;
        // A null leaves the key unwritten, so the manager has to fall back on its own default.
        if (sounds is { } s)
            prefs.SetInt(PreferenceKeys.SoundsEnabled, s);
        if (music is { } m)
            prefs.SetInt(PreferenceKeys.MusicEnabled, m);

        // One single shot and one held stream stand for the effects, as both kinds must obey the
        // sound switch.
        speakers.Manager.click_btnSound();
        speakers.Manager.game_fireSound_l();
        speakers.Manager.EnableBgm(true);

        Assert.Equal(effectPlays, speakers.Source("click_btn").IsPlaying);
        Assert.Equal(effectPlays, speakers.Source("game_fire_l").IsPlaying);
        Assert.Equal(musicPlays, speakers.Source("bgm").IsPlaying);
    }

    [Fact]
    public void EnablingTheMusicAgainDoesNotRestartItAndDisablingStopsIt()
    {
        var speakers = new Speakers();
        var bgm = speakers.Source("bgm");
        speakers.Manager.EnableBgm(true);
        speakers.World.StepSeconds(0.3f);

        speakers.Manager.EnableBgm(true);
        speakers.World.StepSeconds(0.3f);
        // The clip ended at 0.5 s. Had the second call at 0.3 s restarted it, it would still be
        // playing now, at 0.6 s.
        Assert.False(bgm.IsPlaying);

        // The music has run out by now, so this call starts it afresh and gives the next one
        // something to stop.
        speakers.Manager.EnableBgm(true);
        speakers.Manager.EnableBgm(false);
        Assert.False(bgm.IsPlaying);
    }

    [Fact]
    public void AManagerWithMissingSourcesSaysWhichAndStaysSilentForThem()
    {
        var w = new TestWorld();
        var manager = w.Add<SoundsManager>("Sounds");
        w.Step();

        // The sources are all null here, so these calls must pass without throwing.
        manager.game_fireSound();
        manager.EnableBgm(true);
        w.Step();

        // The message names game_fire_l, which this test never plays, so the report does not wait
        // for a sound to be asked for.
        Assert.Contains(w.Messages, m => m.Message.Contains("game_fire_l", StringComparison.Ordinal));
        w.AssertNoExceptions();
    }
}
