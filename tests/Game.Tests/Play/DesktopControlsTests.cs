/*
 * Checks the keys that choose a power, in Level1 from the real start-up. Each test writes the
 * owned powers into prefs.json before the LevelRun is made, starts the level with Enter, presses
 * the keys, and then compares both the gun in hand and the stored last selection.
 */
using Palmstorm.Engine.Input;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class DesktopControlsTests
{
    [Theory]
    [InlineData(false, GunType.FireGun)]
    [InlineData(true, GunType.TelekinesisGun)]
    public void ANumberKeyChoosesAPowerOnlyWhenItIsOwned(bool ownsTelekinesis, GunType expected)
    {
        var dir = Directory.CreateTempSubdirectory("palmstorm-keys").FullName;
        if (ownsTelekinesis)
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"TelekinesisGunProgress\": 1 }");
        var run = new LevelRun(dataDir: dir);
        run.WaitForScene("Level1");
        run.Press(Key.Enter);

        run.Press(Key.D3);
        // Leaves time for a change of gun to finish before CurrentGun is read.
        run.StepSeconds(0.6f);

        var holder = run.All<GunsHolder>().Single();
        Assert.Equal(expected, holder.CurrentGun!.GunType);
        Assert.Equal((int)expected, run.Runtime.Preferences.GetInt(PreferenceKeys.LastSelectedGun, 0));
    }

    /// <summary>
    /// Fire, ice and poison are at hand, in that order. The steps stop at both ends and do not
    /// wrap: EEE stays on poison, and EQQ goes to ice, back to fire, and stays there.
    /// </summary>
    [Theory]
    [InlineData("E", GunType.IceGun)]
    [InlineData("EE", GunType.PoisonGun)]
    [InlineData("EEE", GunType.PoisonGun)]
    [InlineData("EEQ", GunType.IceGun)]
    [InlineData("EQQ", GunType.FireGun)]
    public void QAndEStepThroughTheOwnedPowersAsThePowerBarsArrowsDo(string keys, GunType expected)
    {
        var dir = Directory.CreateTempSubdirectory("palmstorm-step").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"IceGunProgress\": 1, \"PoisonGunProgress\": 1 }");
        var run = new LevelRun(dataDir: dir);
        run.WaitForScene("Level1");
        run.Press(Key.Enter);
        run.StepSeconds(0.3f);

        foreach (var key in keys)
        {
            run.Press(key == 'E' ? Key.E : Key.Q);
            run.StepSeconds(0.1f);
        }
        run.StepSeconds(0.5f);

        Assert.Equal(expected, run.All<GunsHolder>().Single().CurrentGun!.GunType);
        Assert.Equal((int)expected, run.Runtime.Preferences.GetInt(PreferenceKeys.LastSelectedGun, 0));
    }
}
