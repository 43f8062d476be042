using System.Numerics;
using Jitter2.LinearMath;
using Palmstorm.Engine.Physics;
using static Palmstorm.Engine.Tests.Physics.PhysicsTestScene;

namespace Palmstorm.Engine.Tests.Physics;

public class SleepAndReuseTests
{
    // A collider keeps its scaled shape for its next enable; a new size or scale must not come back with the old one.
    [Theory]
    [InlineData("nothing", 0.25f)]
    [InlineData("radius", 0.5f)]
    [InlineData("scale", 0.75f)]
    public void AColliderEnabledAgainRestsOnTheShapeItHasNow(string change, float restingHeight)
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball(w, "ball", new Vector3(0, 0.25f, 0), 0.25f);
        var sphere = ball.GameObject.GetComponent<SphereCollider>()!;
        w.Step(10);
        sphere.Enabled = false;
        if (change == "radius")
            sphere.Radius = 0.5f;
        else if (change == "scale")
            ball.Transform.LocalScale = new Vector3(3f);
        ball.Transform.Position = new Vector3(0, 1.5f, 0);
        sphere.Enabled = true;
        w.Step(120);
        Assert.InRange(ball.Transform.Position.Y, restingHeight - 0.03f, restingHeight + 0.03f);
        w.AssertNoExceptions();
    }

    public static TheoryData<string, float> ResizeCases => new()
    {
        { "box", 0.5f }, { "box", 2.5f }, { "sphere", 0.02f }, { "sphere", 1.7f },
        { "capsule x", 0.6f }, { "capsule y", 3f }, { "capsule z", 0.05f },
    };

    // A collider rescaled while out of its body resizes the shape it kept rather than making one: the resized shape
    // must be the one a fresh make would give, in its outline and its mass.
    [Theory]
    [MemberData(nameof(ResizeCases))]
    public void AKeptShapeResizedToANewScaleIsTheShapeMadeAtThatScale(string kind, float factor)
    {
        var w = NewWorld();
        var go = w.Create(kind);
        Collider collider = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        if (collider is BoxCollider box)
            box.Size = new Vector3(0.4f, 1.2f, 0.7f);
        if (collider is CapsuleCollider capsule)
        {
            capsule.Radius = 0.2f;
            capsule.Height = 1.5f;
            capsule.Direction = kind[^1] - 'x';
        }
        var from = new Vector3(1f, 1.3f, 0.8f);
        var to = from * factor;
        var resized = collider.CreateShape(from);
        collider.Resize(resized, to);
        var made = collider.CreateShape(to);

        JVector[] directions = [JVector.UnitX, -JVector.UnitX, JVector.UnitY, -JVector.UnitY, JVector.UnitZ, -JVector.UnitZ,
            JVector.Normalize(new JVector(1, 1, 1)), JVector.Normalize(new JVector(-1, 2, -0.5f))];
        foreach (var d in directions)
        {
            resized.SupportMap(d, out var a);
            made.SupportMap(d, out var b);
            Assert.True((a - b).Length() < 1e-5f, $"{kind} at {factor}: support towards {d} is {a}, a fresh shape's {b}");
        }
        resized.CalculateMassInertia(out var inertiaA, out var comA, out var massA);
        made.CalculateMassInertia(out var inertiaB, out var comB, out var massB);
        Assert.Equal(massB, massA, massB * 1e-4f);
        Assert.Equal(inertiaB.M11, inertiaA.M11, MathF.Abs(inertiaB.M11) * 1e-3f + 1e-9f);
        Assert.Equal(inertiaB.M22, inertiaA.M22, MathF.Abs(inertiaB.M22) * 1e-3f + 1e-9f);
        Assert.True((comA - comB).Length() < 1e-5f);
    }

    public static TheoryData<string> WakeCases => ["hit by a falling ball", "moved by code", "given a velocity", "pushed by a kinematic body"];

    [Theory]
    [MemberData(nameof(WakeCases))]
    public void ABodyAsleepOnTheGroundWakesWhenSomethingActsOnIt(string wake)
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var go = w.Create("crate");
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        go.AddComponent<BoxCollider>();
        var crate = go.AddComponent<Rigidbody>();
        var steps = 0;
        while (!crate.IsSleeping && steps < 300)
        {
            w.Step();
            steps++;
        }
        Assert.True(crate.IsSleeping, "a crate at rest falls asleep");
        var rest = crate.Transform.Position;
        w.Step(10);
        Assert.Equal(rest, crate.Transform.Position);

        Rigidbody? pusher = null;
        switch (wake)
        {
            case "hit by a falling ball":
                Ball(w, "ball", new Vector3(0.3f, 3f, 0), 0.3f).Mass = 5f;
                break;
            case "moved by code":
                crate.Transform.Position = rest + new Vector3(0, 1f, 0);
                break;
            case "given a velocity":
                crate.Velocity = new Vector3(3f, 0, 0);
                break;
            default:
                pusher = Ball(w, "pusher", new Vector3(-2f, 0.5f, 0), 0.5f, kinematic: true);
                break;
        }
        var moved = false;
        for (var i = 0; i < 60 && !moved; i++)
        {
            if (pusher != null)
                pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            w.Step();
            moved = Vector3.Distance(crate.Transform.Position, rest) > 0.05f && wake != "moved by code"
                || wake == "moved by code" && crate.Transform.Position.Y < rest.Y + 0.9f;
        }
        Assert.True(moved, $"the crate moves after being {wake}");
        w.AssertNoExceptions();
    }

    [Fact]
    public void AStackOfCratesStandsStillAndFallsAsleepSoon()
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crates = new Rigidbody[5];
        for (var i = 0; i < crates.Length; i++)
        {
            var go = w.Create("crate" + i);
            // Each a little off the one below, as a pile of props is.
            go.Transform.Position = new Vector3(0.04f * (i % 2), 0.5f + i * 1.001f, 0.03f * (i % 3));
            go.AddComponent<BoxCollider>();
            crates[i] = go.AddComponent<Rigidbody>();
        }
        var start = Array.ConvertAll(crates, c => c.Transform.Position);
        var steps = 0;
        while (!Array.TrueForAll(crates, c => c.IsSleeping) && steps < 200)
        {
            w.Step();
            steps++;
        }
        Assert.True(steps < 200, "the stack is still awake after 4 s");
        // Settling into its contacts lowers the stack by a few centimetres; a crate that slid or toppled moves by its size.
        for (var i = 0; i < crates.Length; i++)
            Assert.True(Vector3.Distance(start[i], crates[i].Transform.Position) < 0.05f, $"crate {i} moved from {start[i]} to {crates[i].Transform.Position}");
        w.AssertNoExceptions();
    }

    // Sleeping must not stop what a player can still see move: a ball rolling out, a slow slide.
    [Theory]
    [InlineData("rolling ball", 0.6f)]
    [InlineData("sliding crate", 0.4f)]
    public void ABodyMovingSlowlyButVisiblyStaysAwake(string body, float speed)
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Rigidbody rb;
        if (body == "rolling ball")
        {
            rb = Ball(w, "ball", new Vector3(0, 0.5f, 0), 0.5f);
        }
        else
        {
            var go = w.Create("crate");
            go.Transform.Position = new Vector3(0, 0.5f, 0);
            go.AddComponent<BoxCollider>();
            rb = go.AddComponent<Rigidbody>();
            // Without gravity it glides on at the speed it was given, with its drag only.
            rb.UseGravity = false;
        }
        w.Step(5);
        rb.Velocity = new Vector3(speed, 0, 0);
        w.Step(100);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.X > 0.5f, $"{body} stopped at {rb.Transform.Position}");
        w.AssertNoExceptions();
    }

    [Fact]
    public void ABodyThatFallsOutOfTheWorldStopsWithWhatIsJointedToItAndFallsAgainWhenPutBack()
    {
        var w = NewWorld();
        w.Runtime.Physics.FallLimit = -20f;
        var ball = Ball(w, "ball", new Vector3(0, 0, 0), 0.3f);
        var tail = Ball(w, "tail", new Vector3(0, 1, 0), 0.2f);
        tail.GameObject.AddComponent<CharacterJoint>().ConnectedBody = ball;
        w.Step(150);
        foreach (var body in new[] { ball, tail })
        {
            Assert.True(body.IsSleeping, $"{body.Name} still falling at {body.Transform.Position}");
            Assert.Equal(Vector3.Zero, body.Velocity);
        }
        // Stopped one step past the limit, not wherever it would have fallen to in three seconds.
        Assert.InRange(ball.Transform.Position.Y, -20f - 0.02f * 20f, -20f);
        var stopped = ball.Transform.Position;
        w.Step(20);
        Assert.Equal(stopped, ball.Transform.Position);

        ball.Transform.Position = new Vector3(0, 5, 0);
        tail.Transform.Position = new Vector3(0, 6, 0);
        w.Step(25);
        Assert.False(ball.IsSleeping);
        Assert.InRange(ball.Transform.Position.Y, 2.5f, 4.5f);
        w.AssertNoExceptions();
    }

    [Fact]
    public void APooledBodyComesBackAtRestWhereItWasPutAndFallsWhenLaunched()
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var shot = Ball(w, "shot", new Vector3(0, 0.26f, 0), 0.25f);
        var physics = w.Runtime.Physics;
        w.Step();
        var bodies = physics.JitterBodyCount;

        // One use of the shot: it lands, slides, goes back to the pool and comes out elsewhere.
        void Use(int i)
        {
            shot.Velocity += new Vector3(4f, 0, 0);
            shot.AngularVelocity = new Vector3(0, 5f, 0);
            w.Step(8);
            shot.GameObject.SetActive(false);
            w.Step();
            shot.Transform.Position = new Vector3(i % 5, 3f, 0);
            shot.GameObject.SetActive(true);
        }

        Use(0);
        Assert.Equal(Vector3.Zero, shot.Velocity);
        Assert.Equal(Vector3.Zero, shot.AngularVelocity);
        // Launched again, as a shot is: nothing left of the slide and spin it went into the pool with.
        shot.Velocity = new Vector3(0, 0, 2f);
        w.Step(3);
        Assert.Equal(0f, shot.Transform.Position.X, 4);
        Assert.Equal(0f, shot.Velocity.X, 4);
        Assert.Equal(2f, shot.Velocity.Z, 3);
        Assert.InRange(shot.Velocity.Y, -0.7f, -0.1f);
        Assert.Equal(Vector3.Zero, shot.AngularVelocity);
        Assert.Equal(bodies, physics.JitterBodyCount);

        // Many returns reuse the one Jitter body: none is added, none left behind.
        for (var i = 1; i < 30; i++)
            Use(i);
        Assert.Equal(bodies, physics.JitterBodyCount);
        Assert.InRange(shot.Transform.Position.Y, 2.5f, 3.01f);
        w.AssertNoExceptions();
    }

    // A pool makes its shots inactive: each gets its Jitter body and shapes then, so its first spawn in a fight
    // makes neither, and the body waits still and without gravity until that spawn, then falls and lands as any new
    // body does.
    [Fact]
    public void ABodyMadeInactiveGetsItsJitterBodyThenAndFallsOnlyOnceEnabled()
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var template = Ball(w, "shot", new Vector3(0, 3f, 0), 0.25f).GameObject;
        template.SetActive(false);
        var staging = w.Create("staging");
        staging.SetActive(false);
        var physics = w.Runtime.Physics;
        w.Step();
        var bodies = physics.JitterBodyCount;

        var first = w.Runtime.Instantiate(template, staging.Transform);
        var copy = w.Runtime.Instantiate(template, staging.Transform);
        Assert.Equal(bodies + 2, physics.JitterBodyCount);
        w.Step(30);
        // The first spawn of the run, which fills the world's own lists; the second is the one a fight sees.
        first.Transform.SetParent(null);
        first.Transform.Position = new Vector3(3f, 3f, 0);
        first.SetActive(true);
        w.Step(2);
        copy.Transform.SetParent(null);
        var before = GC.GetAllocatedBytesForCurrentThread();
        copy.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3f, copy.Transform.Position.Y, 4);
        w.Step();
        Assert.InRange(copy.Transform.Position.Y, 2.9f, 3f);
        w.Step(100);
        Assert.Equal(bodies + 2, physics.JitterBodyCount);
        Assert.InRange(copy.Transform.Position.Y, 0.22f, 0.28f);

        // One never spawned leaves the world with its object, though it never woke.
        var unused = w.Runtime.Instantiate(template, staging.Transform);
        Assert.Equal(bodies + 3, physics.JitterBodyCount);
        w.Runtime.Destroy(unused);
        w.Step();
        Assert.Equal(bodies + 2, physics.JitterBodyCount);
        w.AssertNoExceptions();
    }

    // A collider comes back with the shapes of its last enable: Jitter must have forgotten their old contacts and tree
    // entries, or each return would leave contacts behind (and, on the static post, hold the crates where they were).
    [Fact]
    public void CollidersSwitchedOffAndOnInAPileLeaveNoContactsBehindAndAllocateNothing()
    {
        var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var post = Box(w, "post", new Vector3(0, 1f, 0), new Vector3(0.4f, 2f, 0.4f));
        var crates = new List<BoxCollider>();
        for (var i = 0; i < 4; i++)
        {
            var go = w.Create("crate" + i);
            go.Transform.Position = new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 0.25f + 0.5f * (i / 2), 0);
            go.AddComponent<Rigidbody>();
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            crates.Add(box);
        }
        var physics = w.Runtime.Physics;
        w.Step(100);
        var contacts = physics.JitterContactCount;
        Assert.InRange(contacts, 5, 40);

        void Toggle(int round)
        {
            var c = crates[round % crates.Count];
            c.Enabled = false;
            post.Enabled = false;
            w.Step();
            c.Enabled = true;
            post.Enabled = true;
            w.Step(30);
        }

        for (var i = 0; i < 8; i++)
            Toggle(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 8; i < 24; i++)
            Toggle(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Step(100);
        Assert.InRange(physics.JitterContactCount, contacts - 4, contacts + 4);
        Assert.Equal(0, allocated);
        foreach (var c in crates)
            Assert.InRange(c.Transform.Position.Y, 0.2f, 0.8f);
        w.AssertNoExceptions();
    }

    // Jitter grows its tables, pools and each body's sets on use; reserved ahead (as the game does at start-up), a
    // first pile of new bodies lands and heaps up without its steps allocating, and the reserve leaves nothing behind.
    [Fact]
    public void AfterAReserveAFreshPileLandsWithoutItsStepsAllocating()
    {
        var w = NewWorld();
        var physics = w.Runtime.Physics;
        Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        w.Step();
        var bodies = physics.JitterBodyCount;
        physics.Reserve(128);
        Assert.Equal(bodies, physics.JitterBodyCount);
        Assert.Equal(0, physics.JitterConstraintCount);

        var pile = new List<Rigidbody>();
        for (var i = 0; i < 36; i++)
        {
            var go = w.Create("crate" + i);
            go.Transform.Position = new Vector3(i % 4 * 0.48f + i / 16 * 0.2f, 0.3f + i / 16 * 0.6f, i / 4 % 4 * 0.48f);
            pile.Add(go.AddComponent<Rigidbody>());
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }
        // The frame that made them attaches their shapes; from the next one on, only the step runs.
        w.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(physics.JitterContactCount > 48, $"the crates heap up ({physics.JitterContactCount} contacts)");
        Assert.Equal(0, allocated);
        foreach (var body in pile)
            Assert.InRange(body.Transform.Position.Y, 0.2f, 1.6f);
        w.AssertNoExceptions();
    }

    [Fact]
    public void AnAnimatedBoneThatTouchesNothingTurnsDynamicWhereItsTransformIsMovingAsItMoved()
    {
        var w = NewWorld();
        w.Runtime.Physics.Gravity = Vector3.Zero;
        var hips = w.Create("hips");
        var hipsBody = hips.AddComponent<Rigidbody>();
        hipsBody.IsKinematic = true;
        var thigh = w.Create("thigh", hips.Transform);
        thigh.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var thighBody = thigh.AddComponent<Rigidbody>();
        thighBody.IsKinematic = true;
        var joint = thigh.AddComponent<CharacterJoint>();
        joint.ConnectedBody = hipsBody;
        // Its collider is off while the animation drives it, as a figure's bones are.
        thigh.AddComponent<CapsuleCollider>().Enabled = false;

        for (var i = 1; i <= 20; i++)
        {
            hips.Transform.Position = new Vector3(0.02f * i, 0, 0);
            w.Step();
        }
        Assert.False(thighBody.IsSleeping);
        Assert.Equal(1f, thighBody.Velocity.X, 3);
        Assert.Equal(0.4f, thigh.Transform.Position.X, 5);

        hipsBody.IsKinematic = false;
        thighBody.IsKinematic = false;
        w.Step(5);
        Assert.Equal(1f, thighBody.Velocity.X, 2);
        Assert.Equal(0.5f, thigh.Transform.Position.X, 2);
        Assert.Equal(-0.5f, thigh.Transform.Position.Y, 2);
        w.AssertNoExceptions();
    }
}
