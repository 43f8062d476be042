/*
 * Puts the telekinesis gun and shot prefabs from the game's content library into a bare test world
 * and works them through a GunsHolder. The test builds the pooler and the rig by hand, then holds,
 * releases and taps once. A recording target ahead of the muzzle shows what the hold grabbed and
 * the release threw, while the tagged shot shows the tap. Expected speeds are read from the
 * prefabs, so retuning them does not break the test.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Sound;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns;

[Collection(GameStateCollection.Name)]
public class TelekinesisContentTests
{
    [Fact]
    public void TheShippedTelekinesisGunHoldsThrowsAndTapsThroughTheHolder()
    {
        var world = new TestWorld(frameLength: 0.02f);
        var (options, error) = LaunchOptions.Parse(["--headless"]);
        Assert.True(options != null, error);
        var library = GameLauncher.OpenContent(options, world.Runtime);
        // Stored before the holder becomes active, so the saved choice is already there when it
        // picks its gun.
        world.Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)GunType.TelekinesisGun);
        world.Add<Observer>("Observer");
        world.Add<UsefulMethods>("UsefulMethods");
        world.Add<SoundsManager>("Sounds");
        var poolerObject = world.Create("Pooler");
        // The object stays inactive while its pool is added, so activation finds the list filled.
        // The holder below is set up the same way.
        poolerObject.SetActive(false);
        poolerObject.AddComponent<ObjectPooler>().pools.Add(new Pool { template = library.GetPrefab("prefabs/Shots/TelekinesisShot") });
        poolerObject.SetActive(true);

        var rig = world.Create("Rig");
        var place = world.Create("GunPlace", rig.Transform);
        var mount = world.Runtime.Instantiate(library.GetPrefab("prefabs/Guns/TelekinesisGun"), rig.Transform);
        var gun = mount.Transform.Find("Gun")!.GameObject.GetComponent<TelekinesisGun>()!;
        var holderObject = world.Create("Guns", rig.Transform);
        holderObject.SetActive(false);
        var holder = holderObject.AddComponent<GunsHolder>();
        holder.gunPlace = place.Transform;
        holder.guns = [gun];
        holder.handsHolder = HolderRig.PlainHands(world, rig.Transform);
        holderObject.SetActive(true);
        // Gives the holder time to bring the selected gun into place before the muzzle position is
        // read for the crate.
        world.StepSeconds(0.3f);

        var crate = world.Create("Crate");
        crate.Transform.Position = gun.rayPlace!.Position + new Vector3(0.5f, 0f, 30f);
        crate.AddComponent<SphereCollider>().Radius = 0.3f;
        var target = crate.AddComponent<TelekinesisTarget>();
        var visual = gun.GameObject.GetComponent<StreamedGunVisual>()!;

        holder.Fire();
        // Read between hold and release, because the release switches the streams off again.
        var streamsOn = visual.streams.All(s => s.ActiveSelf);
        holder.ResetGuns();
        holder.Shot();
        world.Step();
        var shot = world.Runtime.Scenes.FindWithTag(GameConstants.TagTelekinesisShot)!;

        Assert.Same(gun, holder.CurrentGun);
        Assert.True(gun.GameObject.ActiveSelf);
        Assert.True(streamsOn);
        Assert.All(visual.streams, s => Assert.False(s.ActiveSelf));
        // One Fire gives one grab and one release gives one throw; the tap that follows must add
        // to neither.
        Assert.Single(target.Collects);
        var (velocity, _) = Assert.Single(target.Launches);
        Assert.Equal(gun.launchVelocity, velocity.Length(), 3);
        // Without this check, a launch velocity of zero in the prefab would satisfy the comparison
        // above with a crate that never moves. The shot's speed is guarded in the same way.
        Assert.True(gun.launchVelocity > 0f);
        var flight = shot.GetComponent<TelekinesisShot>()!;
        Assert.Equal(flight.speed, flight.rigidbody!.Velocity.Length(), 2);
        Assert.True(flight.speed > 0f);
        Assert.True(world.Runtime.Log.ErrorCount == 0, string.Join("\n", world.Errors));
        world.AssertNoExceptions();
    }
}
