/*
 * Drives a bare ProbeGun through the aiming code that guns share: drag aiming, pointer aiming, the
 * stream's touch query and the reset. Drag tests set the static InputManager.MoveVector and call
 * RotateGun once per frame. Touch tests call SetUpRay and then TryCastRayToCacheHits, and read the
 * colliders from Hits. Pointer tests add a camera, move the pointer, step the world and then ask
 * for the hit point. The small builders place solid balls and walls at known distances along +Z.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns;

[Collection(GameStateCollection.Name)]
public class GunAimingTests
{
    private readonly TestWorld world = new(frameLength: 0.02f);

    /// <summary>
    /// With linear easing the reset turns evenly, so a sample at 0.25 s of its half second falls
    /// clearly between start and end.
    /// </summary>
    public GunAimingTests() => world.Runtime.Tweens.DefaultEase = Ease.Linear;

    /// <summary>
    /// A gun at the origin facing +Z with its muzzle on it; its aim target hangs on a fixed object where the gun
    /// stands, as on the rig, so turning the gun does not carry the target along.
    /// </summary>
    private ProbeGun MakeGun(float targetDistance = 80f, float height = 0f)
    {
        var gun = world.Add<ProbeGun>("Gun");
        gun.Transform.Position = new Vector3(0f, height, 0f);
        gun.targetDistance = targetDistance;
        gun.rayPlace = world.Create("Muzzle", gun.Transform).Transform;
        var aim = world.Create("Aim");
        aim.Transform.Position = gun.Transform.Position;
        gun.target = world.Create("Target", aim.Transform).Transform;
        gun.target.LocalPosition = Vector3.UnitZ * targetDistance;
        return gun;
    }

    private GameObject Ball(Vector3 at, float radius = 0.3f, int layer = Layers.Default)
    {
        var go = world.Create("Ball");
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>
    /// The box is 2 deep, so a wall at z 10 presents its face at z 9.
    /// </summary>
    private GameObject Wall(float z, int layer = Layers.Default)
    {
        var go = world.Create("Wall");
        go.Layer = layer;
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 2f);
        return go;
    }

    [Theory]
    [InlineData(1f, 1f, 40f, 20f)]
    [InlineData(-1f, -1f, -40f, -20f)]
    [InlineData(-1f, 0.2f, -40f, 20f)]
    public void ALongDragSaturatesTheAimOffsetWhileItStaysAtTargetDistance(float dx, float dy, float x, float y)
    {
        var gun = MakeGun(targetDistance: 50f);
        world.Step();
        InputManager.MoveVector = Vector2.Normalize(new Vector2(dx, dy));

        // At two units a frame a diagonal drag adds about 1.41 to x each call and reaches 40 after
        // 29 calls; 200 leave room for the slower axis and would expose a missing limit.
        for (var i = 0; i < 200; i++)
            gun.RotateGun();

        Assert.Equal(new Vector3(x, y, 50f), gun.target!.LocalPosition);
    }

    [Fact]
    public void AShortDragMovesTheAimTwoUnitsAFrameAndTurnsTheGunTowardsIt()
    {
        var gun = MakeGun();
        world.Step();
        InputManager.MoveVector = Vector2.UnitX;

        for (var i = 0; i < 3; i++)
            gun.RotateGun();
        // The gun turns only part of the way in each call. Without any drag the offset must hold
        // at 3 x 2 = 6 while further calls bring the gun round to it.
        InputManager.MoveVector = Vector2.Zero;
        for (var i = 0; i < 100; i++)
            gun.RotateGun();

        Assert.Equal(new Vector3(6f, 0f, 80f), gun.target!.LocalPosition);
        Near.Equal(Vector3.Normalize(new Vector3(6f, 0f, 80f)), gun.Transform.Forward, 0.02f);
    }

    [Theory]
    [InlineData(null, 30f)]
    [InlineData(10f, 9f)]
    public void AStreamTouchesWhatLiesAroundWhereTheMuzzleRayMeetsTheWorld(float? wallZ, float centreZ)
    {
        var gun = MakeGun();
        if (wallZ is { } z)
            Wall(z);
        // The touch is centred on the ray's end, at z 30 in the open or at the wall's face at z 9.
        // This ball's surface is 1.2 from that centre and the trigger's 0.7, while the one above
        // is 2.7 away. The last ball hangs beside the middle of the ray, so only a query along its
        // whole length would find it.
        var near = Ball(new Vector3(1.5f, 0f, centreZ));
        var trigger = Ball(new Vector3(0f, -1f, centreZ));
        trigger.GetComponent<SphereCollider>()!.IsTrigger = true;
        var away = Ball(new Vector3(0f, 3f, centreZ));
        var alongTheRay = Ball(new Vector3(0f, 2.5f, centreZ / 2f));

        gun.SetUpRay();
        gun.TryCastRayToCacheHits();
        // The repeat checks that a new cast replaces the cached hits: if it added to them, the
        // list would hold duplicates.
        gun.TryCastRayToCacheHits();
        var found = gun.Hits.Select(c => c.GameObject).ToList();

        Assert.Contains(near, found);
        Assert.Contains(trigger, found);
        Assert.DoesNotContain(away, found);
        Assert.DoesNotContain(alongTheRay, found);
        Assert.Equal(found.Count, gun.HitsListLength);
        Assert.Equal(found.Count, found.Distinct().Count());
    }

    [Fact]
    public void TurningTheStreamAwayFromWhatItTouchedLeavesNothingTouched()
    {
        var gun = MakeGun();
        var ball = Ball(new Vector3(0f, 0f, 10f));
        gun.SetUpRay();
        gun.TryCastRayToCacheHits();
        var before = gun.Hits.Select(c => c.GameObject).ToList();
        gun.rayPlace!.LocalRotation = Rotation.Euler(0f, 90f, 0f);

        // The ray has to be set up again after the muzzle turns, and a cast that finds nothing
        // must still clear the earlier hit.
        gun.SetUpRay();
        gun.TryCastRayToCacheHits();

        Assert.Equal([ball], before);
        Assert.Empty(gun.Hits);
    }

    [Theory]
    [InlineData(null, Layers.Default, 30.1f)]
    [InlineData(10f, Layers.Default, 9f)]
    [InlineData(10f, Layers.IgnoreRaycast, 30.1f)]
    [InlineData(45f, Layers.Default, 30.1f)]
    public void ThePointerRayEndsAtTheFirstThingItMeetsOrAtTheRayLength(float? wallZ, int layer, float expectedZ)
    {
        var gun = MakeGun();
        var camera = world.Add<Camera>("Camera");
        gun.followMouseRayHelper = camera;
        if (wallZ is { } z)
            Wall(z, layer);
        // From the screen's centre the ray runs straight along +Z, so only z varies: 9 at the
        // wall's face, and 30.1 when the wall is on an ignored layer or, with its face at z 44,
        // out of reach.
        world.Input.PointerMove(new Vector2(world.Runtime.Input.ScreenWidth / 2f, world.Runtime.Input.ScreenHeight / 2f));
        world.Step();

        Near.Equal(new Vector3(0f, 0f, expectedZ), gun.InputRaycastHitPoint(), 1e-3f);
    }

    [Fact]
    public void PointerAimingPutsTheTargetOnThePointerHitPointAndTurnsTheGunThere()
    {
        // The gun sits one unit below the camera, so the final direction is right only if it is
        // measured from the gun to the hit point and not copied from the camera's ray.
        var gun = MakeGun(height: -1f);
        gun.followMouse = true;
        var camera = world.Add<Camera>("Camera");
        gun.followMouseRayHelper = camera;
        Wall(10f);
        world.Input.PointerMove(new Vector2(world.Runtime.Input.ScreenWidth * 0.7f, world.Runtime.Input.ScreenHeight / 2f));
        world.Step();
        var hitPoint = gun.InputRaycastHitPoint();

        gun.RotateGun();
        var targetAtFirst = gun.target!.Position;
        for (var i = 0; i < 200; i++)
        {
            world.Step();
            gun.RotateGun();
        }

        Near.Equal(hitPoint, targetAtFirst, 1e-3f);
        Assert.True(hitPoint.X > 0.5f);
        Near.Equal(Vector3.Normalize(hitPoint - gun.Transform.Position), gun.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void AStreamResetStraightensTheGunPutsTheTargetBackAndHidesTheStreamButKeepsTheDragOffset()
    {
        var gun = MakeGun();
        var stream = world.Create("Stream", gun.Transform);
        gun.Visual = gun.GameObject.AddComponent<StreamedGunVisual>();
        gun.Visual.streams = [stream];
        world.Step();
        InputManager.MoveVector = Vector2.Normalize(new Vector2(1f, 1f));
        for (var i = 0; i < 30; i++)
        {
            gun.RotateGun();
            world.Step();
        }
        InputManager.MoveVector = Vector2.Zero;
        var offset = gun.target!.LocalPosition;

        gun.ResetLikeAStream();
        var targetAfterReset = gun.target.LocalPosition;
        world.StepSeconds(0.25f);
        var halfway = Quaternion.Dot(gun.Transform.LocalRotation, Quaternion.Identity);
        world.StepSeconds(0.3f);
        // Read before RotateGun runs again, because that call puts the target back on the kept
        // offset and may turn the gun towards it.
        var straightened = gun.Transform.LocalRotation;
        gun.RotateGun();

        Assert.Equal(new Vector3(0f, 0f, 80f), targetAfterReset);
        Assert.False(stream.ActiveSelf);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product near 1 means straight, so the halfway sample has to stay below that.
        Assert.InRange(MathF.Abs(halfway), 0f, 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(straightened, Quaternion.Identity)) > 0.99999f);
        Assert.Equal(offset, gun.target.LocalPosition);
    }
}
