/*
 * Releases each of the five guns after a held stream and follows what ResetGun does. The stream
 * and the aim target must change at once, so they are read before any step, while the gun's turn
 * is sampled as the world advances.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Guns.Elemental;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Elemental;

[Collection(GameStateCollection.Name)]
public class StreamResetTests
{
    public static TheoryData<string> Guns => new() { "fire", "ice", "poison", "stone", "water" };

    [Theory]
    [MemberData(nameof(Guns))]
    public void AReleaseTurnsTheStreamOffPutsTheTargetAheadAndTurnsTheGunBackOverHalfASecond(string power)
    {
        var w = new ElementalWorld();
        Gun gun = power switch
        {
            "fire" => w.Gun<FireGun>(),
            "ice" => w.Gun<IceGun>(),
            "poison" => w.Gun<PoisonGun>(),
            "stone" => w.Gun<StoneGun>(),
            _ => w.Gun<WaterGun>(),
        };
        var stream = gun.GetComponent<StreamedGunVisual>()!.streams[0];
        gun.Transform.LocalRotation = Rotation.Euler(0f, 40f, 0f);
        gun.target!.LocalPosition = new Vector3(12f, -5f, 80f);

        gun.Fire();
        var streamWhileHeld = stream.ActiveSelf;
        gun.ResetGun();
        var streamAfter = stream.ActiveSelf;
        // The target started at (12, -5, 80): the reset clears the sideways and vertical offset
        // but keeps the distance of 80.
        var targetAfter = gun.target.LocalPosition;
        w.World.StepSeconds(0.25f);
        // Half of the 40 degree turn would be 20, and the wide range of 5 to 35 leaves room for
        // easing.
        var halfway = Rotation.Angle(Quaternion.Identity, gun.Transform.LocalRotation);
        w.World.StepSeconds(0.3f);

        Assert.True(streamWhileHeld);
        Assert.False(streamAfter);
        Assert.Equal(new Vector3(0f, 0f, 80f), targetAfter);
        Assert.InRange(halfway, 5f, 35f);
        Assert.InRange(Rotation.Angle(Quaternion.Identity, gun.Transform.LocalRotation), 0f, 0.1f);
        w.World.AssertNoExceptions();
    }
}
