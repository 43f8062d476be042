/*
 * Loads the real gun and projectile prefabs from the content folder and plays one hold and one tap
 * with each gun. Pools are filled from the shot and explosion prefabs before the pooler is
 * switched on, then the gun is instantiated. Fire and ResetGun must show and hide its streams, and
 * Shot must send out a projectile that later returns to its queue. Values that change along the
 * way are read between the calls and checked at the end.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Guns.Elemental;

/// <summary>The shipped gun and projectile prefabs, wired as a level would wire them: pools of the shot prefabs and a gun instance.</summary>
[Collection(GameStateCollection.Name)]
public class ShippedPowerPrefabTests
{
    /// <summary>
    /// The names serve both as prefab file names and as pool tags. Each case fills all the pools,
    /// though it inspects only the one for its shot.
    /// </summary>
    private static readonly string[] Templates =
        ["FireShot", "IceShot", "PoisonShot", "StoneShot", "WaterShot", "StoneExplosion", "WaterExplosion"];

    [Theory]
    [InlineData("FireGun", "FireShot")]
    [InlineData("IceGun", "IceShot")]
    [InlineData("PoisonGun", "PoisonShot")]
    [InlineData("StoneGun", "StoneShot")]
    [InlineData("WaterGun", "WaterShot")]
    public void AShippedGunShowsItsStreamWhileHeldAndItsTapSendsItsProjectileFlyingForALimitedTime(string gunName, string shotName)
    {
        var w = new TestWorld();
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(1f);
        var library = new ContentLibrary(ContentLibrary.FindRoot(AppContext.BaseDirectory)!, w.Runtime);
        // Done before any prefab is requested, since the prefabs carry components from this
        // assembly, such as Gun.
        library.RegisterAssembly(typeof(Gun).Assembly);
        var poolerObject = w.Create("Pools");
        poolerObject.SetActive(false);
        var pooler = poolerObject.AddComponent<ObjectPooler>();
        foreach (var name in Templates)
            pooler.pools.Add(new Pool { template = library.GetPrefab("prefabs/Shots/" + name) });
        poolerObject.SetActive(true);
        var gunObject = w.Runtime.Instantiate(library.GetPrefab("prefabs/Guns/" + gunName));
        var gun = gunObject.GetComponent<Gun>()!;
        var visual = gunObject.GetComponent<StreamedGunVisual>()!;

        // TrueForAll is also true for an empty array, so this and the next check mean something
        // only together with the NotEmpty assertion below.
        var hiddenBefore = Array.TrueForAll(visual.streams, s => !s.ActiveSelf);
        gun.Fire();
        var shownWhileHeld = Array.TrueForAll(visual.streams, s => s.ActiveSelf);
        gun.ResetGun();
        gun.Shot(new Vector3(0f, 0f, 25f));
        w.StepSeconds(0.3f);
        // The holder is named after the tag plus "Pool", and the single tap makes its first child
        // the shot. GetChild fails the test if nothing was spawned.
        var shot = pooler.Transform.Find(shotName + "Pool")!.GetChild(0).GameObject;
        var flying = shot.GetComponent<Rigidbody>()!.Velocity.Length();
        // Shot into empty space, it meets nothing: it must still come back to its pool.
        w.StepSeconds(6f);

        Assert.Equal(gunName, gun.GunType.ToString());
        Assert.NotEmpty(visual.streams);
        Assert.True(hiddenBefore);
        Assert.True(shownWhileHeld);
        Assert.False(Array.Exists(visual.streams, s => s.ActiveSelf));
        Assert.NotNull(gunObject.GetComponent<HandsEffectsHolder>()!.powerMaterial);
        Assert.NotNull(gunObject.GetComponent<HandsInGunPlacesHolder>()!.ActionPosition);
        Assert.True(flying > 1f, $"{shotName} is not flying");
        Assert.False(shot.ActiveSelf, $"{shotName} is still out 6 seconds after it met nothing");
        Assert.Contains(shot, pooler.poolsDictionary[shotName].poolQueue);
        Assert.Empty(w.Errors);
        w.AssertNoExceptions();
    }
}
