/*
 * Checks how the telekinesis gun gathers targets around the end of its ray, holds them and throws
 * them on release. The gun is assembled in code with a muzzle, an aiming target and one stream
 * object, and the tests call Fire and ResetGun on it directly, without a holder. Recording targets
 * keep each grab and throw, so the assertions count calls and compare their arguments instead of
 * following physics.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns;

[Collection(GameStateCollection.Name)]
public class TelekinesisGunTests
{
    private const float LaunchVelocity = 12f;

    private readonly TestWorld world = new(frameLength: 0.02f);
    private readonly TelekinesisGun gun;
    private readonly GameObject stream;

    public TelekinesisGunTests()
    {
        world.Runtime.Tweens.DefaultEase = Ease.Linear;
        gun = world.Add<TelekinesisGun>("TelekinesisGun");
        gun.launchVelocity = LaunchVelocity;
        gun.rayPlace = world.Create("Muzzle", gun.Transform).Transform;
        gun.target = world.Create("Target").Transform;
        stream = world.Create("Stream", gun.Transform);
        stream.SetActive(false);
        gun.visual = gun.GameObject.AddComponent<StreamedGunVisual>();
        gun.visual.streams = [stream];
    }

    /// <summary>
    /// The collider is what lets the gun's physics query find the object; the component added last
    /// is what makes it grabbable.
    /// </summary>
    private T Thing<T>(Vector3 at) where T : Component, new()
    {
        var go = world.Create(typeof(T).Name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The hold position passed to Collect must lie one unit from the point (0, 0, 5), within a
    /// thousandth, and the place must be the muzzle itself.
    /// </summary>
    private static void AssertFloatsBeforeTheMuzzle(TelekinesisTarget target, Transform muzzle)
    {
        var (place, position, _) = Assert.Single(target.Collects);
        Assert.Same(muzzle, place);
        Assert.InRange(Vector3.Distance(position, new Vector3(0f, 0f, 5f)), 0.999f, 1.001f);
    }

    /// <summary>
    /// With a wall at 10 the ray ends on its front face; with null nothing stops it and the crowd
    /// is set around its full length of 30.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(null)]
    public void AHoldGathersTheCrowdAroundTheRayEndAndTheReleaseThrowsItAlongTheMuzzle(float? wallZ)
    {
        var end = 30f;
        if (wallZ is { } z)
        {
            var wall = world.Create("Wall");
            // The box is 2 deep, so a centre at z + 1 puts its near face exactly at z.
            wall.Transform.Position = new Vector3(0f, 0f, z + 1f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 2f);
            end = z;
        }
        // The crowd's centres lie about 1.2 to 1.6 units from the ray end, while the far one lies
        // about 3.0 away and must stay outside the gathering range.
        var crowd = new TelekinesisTarget[]
        {
            Thing<TelekinesisTarget>(new Vector3(1.2f, 0f, end - 0.5f)),
            Thing<EnemyTelekinesisTarget>(new Vector3(-1f, 0.5f, end - 0.5f)),
            Thing<TelekinesisTarget>(new Vector3(0f, -1.5f, end - 0.5f)),
        };
        var farAway = Thing<TelekinesisTarget>(new Vector3(0f, 3f, end - 0.5f));
        // Stands within the crowd's range but has no telekinesis component, so it must not appear
        // among the held objects.
        var plain = world.Create("Rock");
        plain.Transform.Position = new Vector3(0.5f, 0.5f, end - 0.5f);
        plain.AddComponent<SphereCollider>().Radius = 0.3f;

        // The second Fire meets targets that are already collected and must not grab them again,
        // which the single recorded Collect proves.
        gun.Fire();
        gun.Fire();
        var streamOn = stream.ActiveSelf;
        var held = gun.CollectedObjects.ToList();
        // A yaw of 90 degrees turns the muzzle from +Z to +X after the grab. The expected throw of
        // (12, 0, 0) therefore shows that the direction is taken at the release.
        gun.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        gun.ResetGun();

        Assert.True(streamOn);
        Assert.Equal(crowd, held);
        foreach (var target in crowd)
        {
            AssertFloatsBeforeTheMuzzle(target, gun.rayPlace!);
            var (velocity, _) = Assert.Single(target.Launches);
            Near.Equal(new Vector3(LaunchVelocity, 0f, 0f), velocity);
        }
        Assert.NotEqual(crowd[0].Collects[0].Position, crowd[1].Collects[0].Position);
        Assert.Empty(farAway.Collects);
        Assert.Empty(gun.CollectedObjects);
        Assert.False(stream.ActiveSelf);
    }

    [Fact]
    public void ATargetThatWillNotComeLooseIsAskedEveryFrameButThrownOnce()
    {
        var laser = Thing<TelekinesisTarget>(new Vector3(0f, 0f, 10f));
        // Refusing keeps IsCollected false, so each of the four Fire calls asks again. The release
        // must still launch the target once, not once per request.
        laser.RefuseGrab = true;

        for (var i = 0; i < 4; i++)
        {
            gun.Fire();
            world.Step();
        }
        gun.ResetGun();

        Assert.Equal(4, laser.Collects.Count);
        Assert.Single(laser.Launches);
    }

    [Fact]
    public void AReleaseWithNothingHeldOnlyStraightensTheGunAndPutsTheTargetBack()
    {
        var bystander = Thing<TelekinesisTarget>(new Vector3(0f, 0f, 10f));
        gun.Transform.LocalRotation = Rotation.Euler(10f, 30f, 0f);
        gun.target!.LocalPosition = new Vector3(7f, 3f, 80f);
        stream.SetActive(true);

        gun.ResetGun();
        world.StepSeconds(0.56f);

        Assert.Empty(bystander.Collects);
        Assert.Empty(bystander.Launches);
        // The absolute value is needed because a quaternion and its negation describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(gun.Transform.LocalRotation, Quaternion.Identity)) > 0.99999f);
        // Only the sideways and vertical offsets go back to zero; the distance of 80 is kept.
        Assert.Equal(new Vector3(0f, 0f, 80f), gun.target.LocalPosition);
        Assert.False(stream.ActiveSelf);
        world.AssertNoExceptions();
    }
}
