using System.Text;
using Palmstorm.Engine.Audio;
using Palmstorm.Game.Core;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Sound;

/// <summary>
/// Plays the game's fixed set of sound effects and the music, one method per sound. Effects obey the sound switch,
/// the music only the music switch; a sound whose source is missing stays silent.
/// </summary>
public sealed class SoundsManager : Singleton<SoundsManager>, ILevelEndFeedback
{
    public AudioSource? bgm;
    public AudioSource? click_btn;
    public AudioSource? game_AI;
    public AudioSource? game_bomb;
    public AudioSource? game_electro;
    public AudioSource? game_fat;
    public AudioSource? game_fire;
    public AudioSource? game_freeze;
    public AudioSource? game_hole;
    public AudioSource? game_poison;
    public AudioSource? game_stone;
    public AudioSource? game_tele;
    public AudioSource? game_water;
    public AudioSource? game_electro_l;
    public AudioSource? game_fat_l;
    public AudioSource? game_fire_l;
    public AudioSource? game_freeze_l;
    public AudioSource? game_hole_l;
    public AudioSource? game_poison_l;
    public AudioSource? game_stone_l;
    public AudioSource? game_tele_l;
    public AudioSource? game_water_l;
    public AudioSource? game_switch;
    public AudioSource? level_fail;
    public AudioSource? level_win;
    public AudioSource? new_power;
    public AudioSource? skin_buy;
    public AudioSource? skin_select;
    public AudioSource? upgrade_btn;

    // A held loop plays only while it is asked for every frame; the frame it was last asked in, per loop.
    private readonly AudioSource?[] heldLoops = new AudioSource?[9];
    private readonly int[] heldLoopFrames = new int[9];

    // Checked before the first frame: sources set from code after the component was added count too.
    protected override void Start()
    {
        heldLoops[0] = game_electro_l;
        heldLoops[1] = game_fat_l;
        heldLoops[2] = game_fire_l;
        heldLoops[3] = game_freeze_l;
        heldLoops[4] = game_hole_l;
        heldLoops[5] = game_poison_l;
        heldLoops[6] = game_stone_l;
        heldLoops[7] = game_tele_l;
        heldLoops[8] = game_water_l;
        var missing = new StringBuilder();
        NoteMissing(missing, bgm, nameof(bgm));
        NoteMissing(missing, click_btn, nameof(click_btn));
        NoteMissing(missing, game_AI, nameof(game_AI));
        NoteMissing(missing, game_bomb, nameof(game_bomb));
        NoteMissing(missing, game_electro, nameof(game_electro));
        NoteMissing(missing, game_fat, nameof(game_fat));
        NoteMissing(missing, game_fire, nameof(game_fire));
        NoteMissing(missing, game_freeze, nameof(game_freeze));
        NoteMissing(missing, game_hole, nameof(game_hole));
        NoteMissing(missing, game_poison, nameof(game_poison));
        NoteMissing(missing, game_stone, nameof(game_stone));
        NoteMissing(missing, game_tele, nameof(game_tele));
        NoteMissing(missing, game_water, nameof(game_water));
        NoteMissing(missing, game_electro_l, nameof(game_electro_l));
        NoteMissing(missing, game_fat_l, nameof(game_fat_l));
        NoteMissing(missing, game_fire_l, nameof(game_fire_l));
        NoteMissing(missing, game_freeze_l, nameof(game_freeze_l));
        NoteMissing(missing, game_hole_l, nameof(game_hole_l));
        NoteMissing(missing, game_poison_l, nameof(game_poison_l));
        NoteMissing(missing, game_stone_l, nameof(game_stone_l));
        NoteMissing(missing, game_tele_l, nameof(game_tele_l));
        NoteMissing(missing, game_water_l, nameof(game_water_l));
        NoteMissing(missing, game_switch, nameof(game_switch));
        NoteMissing(missing, level_fail, nameof(level_fail));
        NoteMissing(missing, level_win, nameof(level_win));
        NoteMissing(missing, new_power, nameof(new_power));
        NoteMissing(missing, skin_buy, nameof(skin_buy));
        NoteMissing(missing, skin_select, nameof(skin_select));
        NoteMissing(missing, upgrade_btn, nameof(upgrade_btn));
        if (missing.Length > 0)
            Log.Warning($"{this}: no audio source for {missing}; those sounds stay silent");
    }

    /// <summary>
    /// Plays the source from its start while sound effects are on. With <paramref name="reset"/> a source that is
    /// already playing is left alone: held loops are asked for every frame and must not stutter.
    /// </summary>
    public void PlaySound(AudioSource? audio, bool reset)
    {
        if (audio == null || !audio.IsAlive || !SoundSwitches.IsSoundsEnabled())
            return;
        if (reset)
            NoteHeld(audio);
        if (reset && audio.IsPlaying)
            return;
        audio.Play();
    }

    /// <summary>Stops every sound effect at once (the sound switch was turned off); the music plays on.</summary>
    public void StopEffects()
    {
        var sources = Runtime.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!ReferenceEquals(source, bgm) && source.IsPlaying && source.Transform.IsChildOf(Transform))
                source.Stop();
        }
    }

    // The fire button was let go (or the game paused): a looping hold sound nobody asks for any more stops,
    // one frame late at most since the gun may be asked after this handler within the same frame.
    protected override void Update()
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < heldLoops.Length; i++)
        {
            var loop = heldLoops[i];
            if (loop != null && loop.IsAlive && loop.Loop && loop.IsPlaying && frame - heldLoopFrames[i] > 1)
                loop.Stop();
        }
    }

    private void NoteHeld(AudioSource audio)
    {
        for (var i = 0; i < heldLoops.Length; i++)
        {
            if (ReferenceEquals(heldLoops[i], audio))
            {
                heldLoopFrames[i] = Time.FrameCount;
                return;
            }
        }
    }

    /// <summary>Plays or stops the music; it plays only while the music switch is on, and a playing track is not restarted.</summary>
    public void EnableBgm(bool enable)
    {
        if (bgm == null || !bgm.IsAlive)
            return;
        if (!enable || !SoundSwitches.IsMusicEnabled())
            bgm.Stop();
        else if (!bgm.IsPlaying)
            bgm.Play();
    }

    public void click_btnSound() => PlaySound(click_btn, false);

    public void game_AISound() => PlaySound(game_AI, true);

    public void game_bombSound() => PlaySound(game_bomb, false);

    public void game_electroSound() => PlaySound(game_electro, false);

    public void game_fatSound() => PlaySound(game_fat, false);

    public void game_fireSound() => PlaySound(game_fire, false);

    public void game_freezeSound() => PlaySound(game_freeze, false);

    public void game_holeSound() => PlaySound(game_hole, false);

    public void game_poisonSound() => PlaySound(game_poison, false);

    public void game_stoneSound() => PlaySound(game_stone, false);

    public void game_teleSound() => PlaySound(game_tele, false);

    public void game_waterSound() => PlaySound(game_water, false);

    public void game_electroSound_l() => PlaySound(game_electro_l, true);

    public void game_fatSound_l() => PlaySound(game_fat_l, true);

    public void game_fireSound_l() => PlaySound(game_fire_l, true);

    public void game_freezeSound_l() => PlaySound(game_freeze_l, true);

    public void game_holeSound_l() => PlaySound(game_hole_l, true);

    public void game_poisonSound_l() => PlaySound(game_poison_l, true);

    public void game_stoneSound_l() => PlaySound(game_stone_l, true);

    public void game_teleSound_l() => PlaySound(game_tele_l, true);

    public void game_waterSound_l() => PlaySound(game_water_l, true);

    public void game_switchSound() => PlaySound(game_switch, false);

    public void level_failSound() => PlaySound(level_fail, false);

    public void level_winSound() => PlaySound(level_win, false);

    public void new_powerSound() => PlaySound(new_power, false);

    public void skin_buySound() => PlaySound(skin_buy, false);

    public void skin_selectSound() => PlaySound(skin_select, false);

    public void upgrade_btnSound() => PlaySound(upgrade_btn, false);

    /// <summary>The hub's delayed win: the win jingle.</summary>
    public void PlayLevelWonSound() => level_winSound();

    /// <summary>The hub's delayed win: a success vibration.</summary>
    public void PlaySuccessHaptic() => HapticManager.CallHaptic(HapticTypes.Success);

    private static void NoteMissing(StringBuilder missing, AudioSource? source, string name)
    {
        if (source != null)
            return;
        if (missing.Length > 0)
            missing.Append(", ");
        missing.Append(name);
    }
}
