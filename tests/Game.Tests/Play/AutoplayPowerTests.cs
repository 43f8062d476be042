using Palmstorm.Engine.Input;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>Power switching by the autoplay in a real level, through the number keys.</summary>
[Collection(GameStateCollection.Name)]
public class AutoplayPowerTests
{
    [Fact]
    public void ItSwitchesAmongOwnedPowersTheHandsCarryAndNoOthers()
    {
        var run = new LevelRun();
        // Ice is owned and carried; lightning is owned but the rig has no gun for it; stone is carried but not owned.
        run.Runtime.Preferences.SetGunUnlocked(GunType.IceGun, true);
        run.Runtime.Preferences.SetGunUnlocked(GunType.LightningGun, true);
        run.WaitForScene("Level1");
        var chosen = new List<GunType>();
        Observer.Instance!.OnChangeGun += chosen.Add;
        var holder = run.All<GunsHolder>().Single();
        // The shipped rig carries every power: take lightning out of the list the autoplay reads, as a rig without it.
        holder.guns = holder.guns.Where(g => g.GunType != GunType.LightningGun).ToArray();
        var held = new HashSet<GunType>();
        run.Runtime.InputSource = new AutoplayInput(run.Runtime, seed: 4);

        for (var frame = 0; frame < 60 * 40 && Observer.Instance!.IsAlive; frame++)
        {
            run.Step();
            if (holder.IsAlive && holder.CurrentGun != null)
                held.Add(holder.CurrentGun.GunType);
        }

        Assert.Contains(GunType.IceGun, chosen);
        Assert.Contains(GunType.FireGun, chosen);
        Assert.All(chosen, g => Assert.True(g is GunType.FireGun or GunType.IceGun, $"chose {g}"));
        // The switch went through to the hands, both ways.
        Assert.Equal([GunType.FireGun, GunType.IceGun], held.Order());
    }
}
