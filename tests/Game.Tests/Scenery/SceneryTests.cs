/*
 * Checks the moving scenery: a follower that flies cubic curves, a spinner, a sway driven by the
 * clock and a billboard. Route builds a parent whose children are a curve's control points, and
 * Cubic works out the expected place from the follower's own tParam, so position is compared with
 * curve progress and not with elapsed time. Timing is checked separately through route changes and
 * tParam ranges. The worlds run at 0.05 s a frame, which makes a one-second route 20 frames long.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Scenery;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Guns;

namespace Palmstorm.Game.Tests.Scenery;

[Collection(GameStateCollection.Name)]
public class SceneryTests
{
    private static Transform Route(TestWorld world, string name, params Vector3[] points)
    {
        var route = world.Create(name);
        // The children are created in curve order: the first and last are the ends, and the two
        // between them shape the bend.
        for (var i = 0; i < points.Length; i++)
            world.Create("P" + i, route.Transform).Transform.Position = points[i];
        return route.Transform;
    }

    /// <summary>
    /// The Bernstein form of a cubic Bézier curve: t = 0 gives p0 and t = 1 gives p3, while p1 and
    /// p2 only pull the curve towards them.
    /// </summary>
    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        MathF.Pow(1 - t, 3) * p0 + 3 * MathF.Pow(1 - t, 2) * t * p1 + 3 * (1 - t) * t * t * p2 + t * t * t * p3;

    [Fact]
    public void TheFollowerTracesEachCurveInASecondInTheFlatPlaneAndLoopsThroughItsRoutes()
    {
        var world = new TestWorld(frameLength: 0.05f);
        Vector3 a0 = new(0, 0, 5), a1 = new(2, 4, 5), a2 = new(6, 4, 5), a3 = new(8, 0, 5);
        // The second route starts where the first ends and ends where the first starts, so the two
        // form a closed loop.
        Vector3 b0 = a3, b1 = new(8, -3, 5), b2 = new(2, -3, 5), b3 = new(0, 0, 5);
        var follower = world.Add<BezierFollower>("Bird");
        follower.routes = [Route(world, "Out", a0, a1, a2, a3), Route(world, "Back", b0, b1, b2, b3)];

        var seen = new List<(float T, Vector3 At, int Route)>();
        // 60 frames are 3 s: out, back, and out again.
        for (var i = 0; i < 60; i++)
        {
            world.Step();
            seen.Add((follower.tParam, follower.Transform.Position, follower.routeToGo));
        }

        // The depth is dropped: the curve runs at z = 0 through the control points' x and y.
        foreach (var (t, at, route) in seen.Where(s => s.T > 0f))
        {
            var flat = (Vector3 v) => v with { Z = 0f };
            var expected = route == 0 ? Cubic(flat(a0), flat(a1), flat(a2), flat(a3), t) : Cubic(flat(b0), flat(b1), flat(b2), flat(b3), t);
            Near.Equal(expected, at, 1e-3f);
        }
        // One route a second: 20 frames of 0.05 s, then the next; after the last the first again.
        var runs = seen.Select(s => s.Route).Where((r, i) => i == 0 || r != seen[i - 1].Route).ToArray();
        // Consecutive equal routes are folded into one run, and only the first three are compared
        // because the 60 frames may just reach a fourth.
        Assert.Equal([0, 1, 0], runs.Take(3));
        var firstBack = seen.FindIndex(s => s.Route == 1);
        Assert.InRange(firstBack, 19, 21);
        // The search starts at firstBack, since route 0 would otherwise be found at once in the
        // first lap.
        Assert.InRange(seen.FindIndex(firstBack, s => s.Route == 0), 39, 42);
        world.AssertNoExceptions();
    }

    // A follower switched off in the middle of its second route starts over on the first when it comes back,
    // from that route's own control points: the lap it reuses keeps nothing of the lap it left.
    [Theory]
    [InlineData(25)]
    [InlineData(39)]
    public void AFollowerShownAgainStartsItsFirstRouteAfresh(int framesBefore)
    {
        var world = new TestWorld(frameLength: 0.05f);
        Vector3 a0 = new(0, 0, 0), a1 = new(2, 4, 0), a2 = new(6, 4, 0), a3 = new(8, 0, 0);
        Vector3 b0 = a3, b1 = new(8, -3, 0), b2 = new(2, -3, 0), b3 = new(0, 0, 0);
        var follower = world.Add<BezierFollower>("Bird");
        follower.routes = [Route(world, "Out", a0, a1, a2, a3), Route(world, "Back", b0, b1, b2, b3)];
        world.Step(framesBefore);
        // Confirms the setup: both frame counts must leave the follower on its second route, or
        // the restart below would prove nothing.
        Assert.Equal(1, follower.routeToGo);

        follower.GameObject.SetActive(false);
        world.Step(3);
        follower.GameObject.SetActive(true);
        // Ten frames with a doubled first step make eleven advances of 0.05, hence the 0.55
        // expected after the loop. Checking every frame also catches a place left over from the
        // second route.
        for (var i = 0; i < 10; i++)
        {
            world.Step();
            Assert.Equal(0, follower.routeToGo);
            Near.Equal(Cubic(a0, a1, a2, a3, follower.tParam), follower.Transform.Position, 1e-3f);
        }
        // The lap's first frame steps twice: inside its start and again at that frame's end.
        Assert.InRange(follower.tParam, 0.54f, 0.56f);
        world.AssertNoExceptions();
    }

    [Fact]
    public void WithDepthTheFollowerFliesTheWholeCurveAndAHalfRouteIsReported()
    {
        var world = new TestWorld(frameLength: 0.05f);
        Vector3 p0 = new(0, 5, 0), p1 = new(0, 6, 4), p2 = new(0, 6, 8), p3 = new(0, 5, 12);
        var follower = world.Add<BezierFollower>("Drone");
        // These control points run from z = 0 to z = 12, so a curve flattened to z = 0 would miss
        // the expected place.
        follower.followDepth = true;
        follower.routes = [Route(world, "Street", p0, p1, p2, p3)];
        world.Step(10);

        Near.Equal(Cubic(p0, p1, p2, p3, follower.tParam), follower.Transform.Position, 1e-3f);
        // The first frame of a route advances twice: once as it starts, once at the frame's end.
        Assert.InRange(follower.tParam, 0.5f, 0.6f);

        var broken = world.Add<BezierFollower>("Broken");
        broken.routes = [Route(world, "Short", p0, p1)];
        world.Step(3);
        // Three frames have passed and one message is expected, so the report must not repeat each
        // frame.
        Assert.Single(world.Errors, e => e.Contains("four control points", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSpinnerTurnsAboutItsForwardAxisTheSwayFollowsTheClockAndTheBillboardFacesTheCamera()
    {
        var world = new TestWorld(frameLength: 0.05f);
        world.Add<UpdateManager>("Updates");
        var camera = world.Add<Camera>("Camera");
        camera.GameObject.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(3f, 2f, -10f);
        var spinner = world.Add<RotateByY>("Fan");
        spinner.speed = 90f;
        var sway = world.Add<SimpleRot>("Sign");
        var board = world.Add<Billboard>("Board");
        board.Transform.Position = new Vector3(0f, 5f, 10f);

        // 20 frames make one second, so the fan at 90 degrees a second has made a quarter turn.
        world.Step(20);

        var spun = spinner.Transform.LocalRotation;
        // Forward staying put shows which axis is used; local X ending on Y shows the amount and
        // the direction of the turn.
        Near.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, spun), 1e-3f);
        Assert.InRange(Vector3.Transform(Vector3.UnitX, spun).Y, 0.99f, 1.001f);
        var swayForward = Vector3.Transform(Vector3.UnitZ, sway.Transform.Rotation);
        var expectedSway = MathF.Sin(world.Runtime.Time.Now) * SimpleRot.Amplitude;
        // The sway is an angle in degrees taken from the current time, not a sum over frames. The
        // heading is read back from the forward vector and compared to one decimal place.
        Assert.Equal(expectedSway, MathF.Atan2(swayForward.X, swayForward.Z) * 180f / MathF.PI, 1);
        var toCamera = Vector3.Normalize(camera.Transform.Position - board.Transform.Position);
        // A dot product above 0.999 means the board's forward is within about 2.6 degrees of the
        // camera's direction.
        Assert.True(Vector3.Dot(toCamera, board.Transform.Forward) > 0.999f);
        world.AssertNoExceptions();
    }
}
