/*
 * Checks the rig's travel between control points: its duration, jump arc, turn, rerouting and
 * camera reset. Each test builds a RigWorld, adds points in route order and calls StartGame, which
 * steps one frame before the first travel is set off. RigWorld gives the rig a speed of 10 and
 * linear easing, so distance divided by 10 is the plain travel time and places on the way can be
 * worked out. Pass raises a point's pass on the shared Observer, which can send the rig on.
 */
using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Rig;

[Collection(GameStateCollection.Name)]
public class PlayerTravelTests
{
    // Frames that add up exactly, so whole seconds land on the tweens' ends.
    private const float Frame = 1f / 64f;
    /// <summary>
    /// At speed 10 one frame covers about 0.156 units, so a position along the path that is a whole
    /// frame off fails this tolerance.
    /// </summary>
    private const float Tolerance = 0.05f;

    private static float Yaw(RigWorld rig) => Rotation.ToEuler(rig.Player.Transform.Rotation).Y;

    [Fact]
    public void AJumpTakesAQuarterLongerWithAThreeUnitArcAndTheTurnStillStartsAtHalfThePlainTime()
    {
        var rig = new RigWorld(Frame);
        // The jump is set on the point the rig leaves: it applies to the way from the first point
        // to the second.
        var first = rig.AddPoint(new Vector3(0, 0, 10), MoveTypeToNextPoint.Jump);
        rig.AddPoint(new Vector3(0, 0, 30), facingYaw: 90f);
        rig.StartGame();

        // The first travel is never a jump, whatever the point says.
        rig.World.StepSeconds(0.5f);
        Assert.Equal(5f, rig.Player.Transform.Position.Z, Tolerance);
        Assert.Equal(0f, rig.Player.Transform.Position.Y, Tolerance);
        rig.World.StepSeconds(0.5f);
        Assert.Equal(new Vector3(0, 0, 10), rig.Player.Transform.Position);

        // 20 units at 10 a second: 2 s plain, so the jump takes 2.5 s and the turn runs from 1 s to 2 s.
        rig.Pass(first);
        var peak = 0f;
        var samples = new List<(float Time, float Z, float Yaw)>();
        // 180 frames are about 2.8 s, past the jump's end at 2.5 s, so the last position is the
        // landing place.
        for (var i = 1; i <= 180; i++)
        {
            rig.World.Step();
            peak = MathF.Max(peak, rig.Player.Transform.Position.Y);
            samples.Add((i * Frame, rig.Player.Transform.Position.Z, Yaw(rig)));
        }

        // Picks the first sample at or after the asked time, with a little slack for rounding. For
        // example, 0.98 gives frame 63, at about 0.984 s, just before the turn begins.
        float At(float time, Func<(float Time, float Z, float Yaw), float> pick) =>
            pick(samples.First(s => s.Time >= time - 1e-4f));
        Assert.Equal(3f, peak, Tolerance);
        Assert.Equal(20f, At(1.25f, s => s.Z), 0.1f);
        Assert.True(At(2.2f, s => s.Z) < 29f, "the jump must still be in the air after 2.2 s");
        Assert.Equal(new Vector3(0, 0, 30), rig.Player.Transform.Position);
        Assert.Equal(0f, At(0.98f, s => s.Yaw), 1f);
        Assert.Equal(45f, At(1.5f, s => s.Yaw), 2f);
        Assert.Equal(90f, At(2.02f, s => s.Yaw), 1f);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void APointClearedBeforeArrivalSendsTheRigOnFromWhereItIs()
    {
        var rig = new RigWorld(Frame);
        var first = rig.AddPoint(new Vector3(0, 0, 10));
        rig.AddPoint(new Vector3(0, 0, 20));
        rig.StartGame();
        rig.World.StepSeconds(0.5f);

        // The rig is at z = 5 here, halfway to the first point, when that point is passed.
        rig.Pass(first);
        Assert.Equal(1, rig.Player.CurrentControlPointIndex);

        // 15 units left at 10 a second.
        rig.World.StepSeconds(1.45f);
        // After 1.45 s the rig is near z = 19.5; the next 0.1 s takes it past the 1.5 s the rest
        // of the way needs.
        Assert.True(rig.Player.Transform.Position.Z < 19.9f);
        rig.World.StepSeconds(0.1f);
        Assert.Equal(20f, rig.Player.Transform.Position.Z, 0.01f);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("0", 1)]
    [InlineData("0 0", 1)]
    [InlineData("1", 0)]
    [InlineData("1 0", 1)]
    [InlineData("0 1", 2)]
    [InlineData("0 1 1 0", 2)]
    public void OnlyThePassOfTheCurrentPointMovesTheRigOn(string passes, int expectedIndex)
    {
        var rig = new RigWorld(Frame);
        var points = new[] { rig.AddPoint(new Vector3(0, 0, 10)), rig.AddPoint(new Vector3(0, 0, 20)) };
        rig.StartGame();

        // Splitting the empty script would otherwise give one empty entry, which int.Parse
        // rejects. In "1 0" the early pass of point 1 is ignored and not remembered, so the pass
        // of point 0 leads only to index 1.
        foreach (var pass in passes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            rig.Pass(points[int.Parse(pass, CultureInfo.InvariantCulture)]);
        rig.World.StepSeconds(3f);

        Assert.Equal(expectedIndex, rig.Player.CurrentControlPointIndex);
        // Index 2 is one past the last point, where the rig stays at the last stand, hence the
        // clamp.
        var stand = points[Math.Min(expectedIndex, points.Length - 1)].playerPosition!.Position;
        Assert.Equal(stand, rig.Player.Transform.Position);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void EachTravelTurnsTheCameraBackToItsRestRotationInHalfASecond()
    {
        var rig = new RigWorld(Frame);
        rig.AddPoint(new Vector3(0, 0, 10));
        rig.Player.zeroCamLocalRotation = new Vector3(10, 0, 0);
        rig.Camera.Transform.LocalRotation = Rotation.Euler(0, 70, 0);
        // Without a gun the per-frame camera turn stays out of it: only the travel's own reset moves the camera.
        rig.Guns.HasCurrentGun = false;
        rig.StartGame();

        rig.World.StepSeconds(0.25f);
        var halfWay = Rotation.Angle(rig.Camera.Transform.LocalRotation, Rotation.Euler(10, 0, 0));
        rig.World.StepSeconds(0.25f);

        // The two rotations start about 71 degrees apart, so halfway leaves about 35. The wide
        // range only rules out a snap or a reset that has not begun.
        Assert.InRange(halfWay, 20f, 50f);
        Assert.True(Rotation.Angle(rig.Camera.Transform.LocalRotation, Rotation.Euler(10, 0, 0)) < 0.5f);
    }

    [Fact]
    public void AStandstillSpeedIsReportedAndTheRigIsPutAtThePointInstead()
    {
        var rig = new RigWorld(Frame);
        rig.AddPoint(new Vector3(0, 0, 10), facingYaw: 90f);
        rig.Player.movementSpeed = 0f;
        rig.StartGame();
        rig.World.Step(2);

        Assert.Equal(new Vector3(0, 0, 10), rig.Player.Transform.Position);
        Assert.Equal(90f, Yaw(rig), 0.5f);
        // The problem is logged as an error naming the field and not thrown, so the exception
        // check below still holds.
        Assert.Contains(rig.World.Errors, e => e.Contains("movementSpeed", StringComparison.Ordinal));
        rig.World.AssertNoExceptions();
    }
}
