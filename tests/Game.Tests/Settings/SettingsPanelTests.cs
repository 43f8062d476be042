/*
 * Checks the settings panel by working its toggles and buttons and reading the outcome from the
 * preferences, the sounds and the time scale. Each test builds a SettingsWorld, which starts the
 * panel on its own folder. A second world on the same folder plays the part of a restart, so only
 * what was saved reaches it.
 */
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Settings;

/// <summary>
/// Tests of one collection do not run in parallel with each other, which matters because
/// PlayerProgress.Instance is static.
/// </summary>
[Collection(GameStateCollection.Name)]
public class SettingsPanelTests
{
    [Fact]
    public void AFreshInstallWritesTheThreeSwitchesOnPlaysTheMusicAndShowsOnlyTheSoundToggleTicked()
    {
        var s = new SettingsWorld();

        Assert.Equal(1, s.Prefs.GetInt(PreferenceKeys.MusicEnabled));
        Assert.Equal(1, s.Prefs.GetInt(PreferenceKeys.SoundsEnabled));
        Assert.Equal(1, s.Prefs.GetInt(PreferenceKeys.HapticEnabled));
        Assert.True(s.Sounds.bgm!.IsPlaying);
        Assert.True(s.Sounds.bgm.Loop);
        // The same stored 1 shows as unticked for music and vibration but as ticked for sound, so
        // a toggle's state cannot be read as the preference.
        Assert.False(s.Panel.musicButton!.IsOn);
        Assert.True(s.Panel.soundButton!.IsOn);
        Assert.False(s.Panel.hapticButton!.IsOn);
        Assert.True(s.Panel.obj_sound1!.ActiveSelf);
        Assert.False(s.Panel.obj_sound2!.ActiveSelf);
    }

    [Theory]
    // Music and vibration mean off when ticked; sound means on when ticked.
    [InlineData("music", PreferenceKeys.MusicEnabled)]
    [InlineData("sound", PreferenceKeys.SoundsEnabled)]
    [InlineData("haptic", PreferenceKeys.HapticEnabled)]
    public void EachSwitchTurnsOffAndOnThroughItsToggleAndIsFoundSoAfterARestart(string which, string key)
    {
        var s = new SettingsWorld();
        Toggle Pick(SettingsWorld w) => which switch
        {
            "music" => w.Panel.musicButton!,
            "sound" => w.Panel.soundButton!,
            _ => w.Panel.hapticButton!,
        };
        s.Panel.OpenSettings();

        var toggle = Pick(s);
        // Flips the toggle and does not set a fixed value, because the starting positions differ:
        // music goes from false to true and sound from true to false, and both store 0.
        toggle.IsOn = !toggle.IsOn;
        // The restarted world reads its preferences from the folder, so they have to be on disk
        // first.
        s.Prefs.Save();

        Assert.Equal(0, s.Prefs.GetInt(key));
        if (which == "music")
            Assert.False(s.Sounds.bgm!.IsPlaying);
        if (which == "sound")
        {
            Assert.False(s.Panel.obj_sound1!.ActiveSelf);
            s.Sounds.click_btnSound();
            Assert.False(s.Sounds.click_btn!.IsPlaying);
            // Switching sounds off silences the click but must leave the music alone, as each has
            // its own preference.
            Assert.True(s.Sounds.bgm!.IsPlaying);
        }

        var restarted = new SettingsWorld(s.Folder);
        Assert.Equal(0, restarted.Prefs.GetInt(key));
        Assert.Equal(which != "sound", Pick(restarted).IsOn);
        Assert.Equal(which != "music", restarted.Sounds.bgm!.IsPlaying);

        var back = Pick(restarted);
        back.IsOn = !back.IsOn;
        Assert.Equal(1, restarted.Prefs.GetInt(key));
        // Holds in all three cases: the music has just been switched on again, or it was never
        // off.
        Assert.True(restarted.Sounds.bgm.IsPlaying);
    }

    /// <summary>
    /// Starting at 0.5 tells a remembered pace from one that is simply set back to 1.
    /// </summary>
    [Fact]
    public void OpeningPausesTheGameAndClosingRestoresWhateverPaceItHad()
    {
        var s = new SettingsWorld();
        s.World.Runtime.Time.TimeScale = 0.5f;

        s.Panel.OpenSettings();
        Assert.True(s.Panel.field!.ActiveSelf);
        Assert.Equal(0f, s.World.Runtime.Time.TimeScale);

        s.Panel.CloseSettings();
        Assert.False(s.Panel.field.ActiveSelf);
        Assert.Equal(0.5f, s.World.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// A null means nothing may be written, so the 3 and 4 set beforehand must survive. A valid
    /// number goes unchanged to both keys, although they differed before, and spaces around it are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("abc", null)]
    [InlineData("", null)]
    public void SkippingWritesTheNumberToBothLevelKeysOrDoesNothingForText(string typed, int? written)
    {
        var s = new SettingsWorld();
        s.Prefs.SetCurrentLevel(3);
        s.Prefs.SetCurrentUILevel(4);
        s.Panel.input_level!.Text = typed;

        s.Panel.SkipClick();

        Assert.Equal(written ?? 3, s.Prefs.GetInt(PreferenceKeys.CurrentLevel));
        Assert.Equal(written ?? 4, s.Prefs.GetInt(PreferenceKeys.CurrentUILevel));
    }

    [Fact]
    public void ClearingForgetsEveryKey()
    {
        var s = new SettingsWorld();
        s.Prefs.SetCurrentLevel(5);
        s.Prefs.SetMoney(300);
        s.Prefs.SetCurrentPaletteIndex(2);

        s.Panel.ClearClick();

        // The count also covers the three switches that the start itself writes, not just the keys
        // set above.
        Assert.Equal(0, s.Prefs.Count);
    }

    [Fact]
    public void UnlockingAllOpensEveryPowerAndSkinOfTheProgressionAndHoldsTheLastPower()
    {
        var s = new SettingsWorld();
        var unlockedGuns = new List<GunType>();
        // Subscribed before the click, so the list records each unlock event in order. It is
        // compared with the progression below, which rules out a skipped, repeated or reordered
        // gun.
        s.Observer.OnPlayerUnlockedGun += unlockedGuns.Add;
        var data = PlayerProgress.Instance!.ProgressionData!;

        s.Panel.UnlockAllClick();

        foreach (var entry in data.gunProgression)
        {
            Assert.True(s.Prefs.IsGunUnlocked(entry.gunToGet), entry.gunToGet.ToString());
            Assert.True(s.Prefs.IsGunInShop(entry.gunToGet), entry.gunToGet.ToString());
        }
        foreach (var entry in data.handsSkinProgression)
        {
            Assert.True(s.Prefs.IsHandsSkinUnlocked(entry.handsSkinToGet), entry.handsSkinToGet.ToString());
            Assert.True(s.Prefs.IsHandsSkinInShop(entry.handsSkinToGet), entry.handsSkinToGet.ToString());
        }
        Assert.Equal(data.gunProgression[^1].gunToGet, s.Prefs.GetLastSelectedGun());
        Assert.Equal(data.gunProgression.Select(g => g.gunToGet), unlockedGuns);
        Assert.Equal(0, s.Prefs.GetNextGunProgress());
    }

    /// <summary>
    /// The loop lives on being asked for again: one call per frame keeps it playing, and three
    /// frames without a call are enough for it to stop.
    /// </summary>
    [Fact]
    public void AHeldPowerLoopStopsOnceTheHoldEnds()
    {
        var s = new SettingsWorld();
        for (var i = 0; i < 5; i++)
        {
            s.Sounds.game_fireSound_l();
            s.World.Step();
        }
        Assert.True(s.Sounds.game_fire_l!.IsPlaying);

        s.World.Step(3);

        Assert.False(s.Sounds.game_fire_l.IsPlaying);
    }
}
