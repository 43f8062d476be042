using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Scenery;

/// <summary>
/// Moves its object along cubic Bézier curves, one route a second, looping through <see cref="routes"/> for ever.
/// Each route's first four children are the control points. The curve runs in the world's x–y plane at depth 0,
/// unless <see cref="followDepth"/> lets the depth follow the control points as well.
/// </summary>
public sealed class BezierFollower : Component
{
    public Transform[] routes = [];

    /// <summary>Follow the control points' depth too, for a flight along a street rather than across the view.</summary>
    public bool followDepth;

    [ContentIgnore] public int routeToGo;
    [ContentIgnore] public float tParam;
    [ContentIgnore] public Vector2 objectPosition;
    [ContentIgnore] public float speedModifier = 1f;

    private bool coroutineAllowed;
    private BezierLap? lap;
    private Vector3 p0;
    private Vector3 p1;
    private Vector3 p2;
    private Vector3 p3;

    protected override void OnEnable()
    {
        routeToGo = 0;
        tParam = 0f;
        speedModifier = 1f;
        coroutineAllowed = true;
    }

    protected override void OnDisable() => coroutineAllowed = false;

    protected override void Update()
    {
        if (!coroutineAllowed)
            return;
        // One lap object for every lap: a lap allocates nothing.
        lap ??= new BezierLap(this);
        lap.Restart();
        StartRoutine(lap);
    }

    /// <summary>The point of the cubic Bézier curve through p0..p3 at t.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    // The lap's first step, inside the start: false (and no lap) for a route without its control points.
    internal bool BeginLap()
    {
        coroutineAllowed = false;
        var routeNumber = routeToGo;
        var route = routeNumber < routes.Length ? routes[routeNumber] : null;
        if (route == null || route.ChildCount < 4)
        {
            Log.Error($"BezierFollower on '{Name}': route {routeNumber} needs four control points");
            return false;
        }
        p0 = route.GetChild(0).Position;
        p1 = route.GetChild(1).Position;
        p2 = route.GetChild(2).Position;
        p3 = route.GetChild(3).Position;
        if (!followDepth)
        {
            p0.Z = 0f;
            p1.Z = 0f;
            p2.Z = 0f;
            p3.Z = 0f;
        }
        return true;
    }

    // One frame of the lap; false once the lap is over and the next route may start.
    internal bool StepLap()
    {
        if (tParam < 1f)
        {
            tParam += Time.DeltaTime * speedModifier;
            var point = Point(p0, p1, p2, p3, tParam);
            objectPosition = new Vector2(point.X, point.Y);
            Transform.Position = point;
            return true;
        }
        tParam = 0f;
        routeToGo = routeToGo + 1 >= routes.Length ? 0 : routeToGo + 1;
        coroutineAllowed = true;
        return false;
    }
}
