using Palmstorm.Engine.Audio;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Sound;

/// <summary>Plays the game's fixed set of sound effects and the music, one method per sound.</summary>
public sealed class SoundsManager : Singleton<SoundsManager>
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

    /// <summary>Plays or stops the music.</summary>
    public void EnableBgm(bool enable)
    {
    }

    public void click_btnSound()
    {
    }

    public void game_AISound()
    {
    }

    public void game_bombSound()
    {
    }

    public void game_electroSound()
    {
    }

    public void game_fatSound()
    {
    }

    public void game_fireSound()
    {
    }

    public void game_freezeSound()
    {
    }

    public void game_holeSound()
    {
    }

    public void game_poisonSound()
    {
    }

    public void game_stoneSound()
    {
    }

    public void game_teleSound()
    {
    }

    public void game_waterSound()
    {
    }

    public void game_electroSound_l()
    {
    }

    public void game_fatSound_l()
    {
    }

    public void game_fireSound_l()
    {
    }

    public void game_freezeSound_l()
    {
    }

    public void game_holeSound_l()
    {
    }

    public void game_poisonSound_l()
    {
    }

    public void game_stoneSound_l()
    {
    }

    public void game_teleSound_l()
    {
    }

    public void game_waterSound_l()
    {
    }

    public void game_switchSound()
    {
    }

    public void level_failSound()
    {
    }

    public void level_winSound()
    {
    }

    public void new_powerSound()
    {
    }

    public void skin_buySound()
    {
    }

    public void skin_selectSound()
    {
    }

    public void upgrade_btnSound()
    {
    }
}
