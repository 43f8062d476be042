/*
 * Checks how rigid bodies and colliders exchange state with their transforms: kinematic following,
 * teleports, settings made early, static colliders and bad poses, then repeatability and
 * allocation. Each test builds a world with NewWorld, changes transforms or components, and calls
 * w.Step so that physics takes the changes in before positions, events or queries are checked.
 * Expected distances rest on a step of 0.02 s, so ten steps at speed 1 cover 0.2.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using static Palmstorm.Engine.Tests.Physics.PhysicsTestScene;

namespace Palmstorm.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Sums trigger and collision callbacks in one integer, so the handlers add no allocations of
    /// their own to the measured frames.
    /// </summary>
    private sealed class Counter : Palmstorm.Engine.Objects.Component
    {
        public int Calls;

        protected internal override void OnTriggerEnter(Palmstorm.Engine.Physics.Collider other) => Calls++;

        protected internal override void OnTriggerStay(Palmstorm.Engine.Physics.Collider other) => Calls++;

        protected internal override void OnCollisionEnter(Collision collision) => Calls++;
    }

    [Fact]
    public void AKinematicChildFollowsItsMovingParentAndPushesADynamicBody()
    {
        var w = NewWorld();
        w.Runtime.Physics.Gravity = Vector3.Zero;
        var holder = w.Create("holder");
        var held = Ball(w, "held", Vector3.Zero, 0.5f, kinematic: true);
        // The ball is moved only through its parent from here on: its own local position stays (0,
        // 0, 1) while the holder travels.
        held.Transform.SetParent(holder.Transform);
        held.Transform.LocalPosition = new Vector3(0, 0, 1);
        var crate = Box(w, "crate", new Vector3(3, 0, 1), Vector3.One);
        var crateBody = crate.GameObject.AddComponent<Rigidbody>();
        w.Step();

        // Thirty moves of 0.2 take the holder to X = 6, through the crate's start at X = 3.
        for (var i = 1; i <= 30; i++)
        {
            holder.Transform.Position = new Vector3(0.2f * i, 0, 0);
            w.Step();
        }

        var physics = w.Runtime.Physics;
        // A ray down at X = 6 must meet the ball and one at X = 0 must miss, which shows that the
        // collider itself moved and not just the transform.
        Assert.True(physics.Raycast(new Vector3(6, 5, 1), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("held", hit.Collider.Name);
        Assert.False(physics.Raycast(new Vector3(0, 5, 1), -Vector3.UnitY, out _, 10f));
        // The crate was in the way and got pushed ahead of the held ball.
        Assert.True(crate.Transform.Position.X > 6.5f, $"crate at {crate.Transform.Position}");
        Assert.True(crateBody.Velocity.X > 0f);
        w.AssertNoExceptions();
    }

    [Fact]
    public void WritingADynamicBodysTransformTeleportsItAndKeepsItsVelocity()
    {
        var w = NewWorld();
        w.Runtime.Physics.Gravity = Vector3.Zero;
        var ball = Ball(w, "ball", Vector3.Zero, 0.5f);
        ball.Velocity = new Vector3(1, 0, 0);
        w.Step(10);
        Assert.Equal(0.2f, ball.Transform.Position.X, 3);

        ball.Transform.Position = new Vector3(0, 20, 0);
        w.Step();

        // One step at speed 1 adds 0.02 to the written X. The jump of 20 in Y must not turn into
        // velocity.
        Assert.Equal(new Vector3(0.02f, 20, 0), ball.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), ball.Velocity);
        Assert.True(w.Runtime.Physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
    }

    [Fact]
    public void SettingsSetBeforeTheBodyExistsAreApplied()
    {
        var w = NewWorld();
        var go = w.Create("shot");
        // The object is inactive while its components are added and set, so the velocity, the
        // gravity flag and the force have to be held until activation.
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 10);
        rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        go.SetActive(true);
        w.Step(50);
        // The velocity of 10 plus a change of 5 gives 15, and 50 steps of 0.02 s make one second,
        // hence Z = 15. Y stays 0 because gravity was switched off in time.
        Assert.Equal(15f, go.Transform.Position.Z, 2);
        Assert.Equal(0f, go.Transform.Position.Y, 3);
        Assert.Equal(15f, rb.Speed, 3);
    }

    [Fact]
    public void AColliderJoinsTheNearestEnabledBodyAndTurnsStaticWithoutOne()
    {
        var w = NewWorld();
        w.Runtime.Physics.Gravity = Vector3.Zero;
        var root = w.Create("root");
        var rootBody = root.AddComponent<Rigidbody>();
        var limb = w.Create("limb", root.Transform);
        limb.Transform.LocalPosition = new Vector3(0, 0, 3);
        var box = limb.AddComponent<BoxCollider>();
        var physics = w.Runtime.Physics;

        // Casts down at the limb's first place, (0, 0, 3). The body is null both for a miss and
        // for a static collider, so callers must check the returned flag too.
        bool HitsLimb(out Rigidbody? body)
        {
            var hit = physics.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, out var h, 10f);
            body = hit ? h.Collider.AttachedRigidbody : null;
            return hit && h.Collider == box;
        }

        w.Step();
        // The limb has no body of its own yet, so its box belongs to the body on its parent.
        Assert.True(HitsLimb(out var b) && b == rootBody);
        var limbBody = limb.AddComponent<Rigidbody>();
        w.Step();
        Assert.True(HitsLimb(out b) && b == limbBody);
        // With both bodies disabled no enabled one is left up the hierarchy, and the box has to
        // stay hittable without a body.
        limbBody.Enabled = false;
        rootBody.Enabled = false;
        w.Step();
        Assert.True(HitsLimb(out b) && b == null);

        // As a static collider it still follows its transform.
        root.Transform.Position = new Vector3(0, 0, 10);
        w.Step();
        Assert.False(HitsLimb(out _));
        // The limb's local Z of 3 plus the root's 10 puts the box at Z = 13.
        Assert.True(physics.Raycast(new Vector3(0, 5, 13), -Vector3.UnitY, out var moved, 10f) && moved.Collider == box);
        w.AssertNoExceptions();
    }

    [Fact]
    public void StaticCollidersCanLeaveInAnyOrder()
    {
        var w = NewWorld();
        var boxes = new Palmstorm.Engine.Physics.BoxCollider[4];
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = Box(w, "box" + i, new Vector3(3 * i, 0, 0), Vector3.One);
        w.Step();
        // Takes out the first and third of four boxes, one by its component and one by its object,
        // and then moves the last. The remaining colliders must stay matched to their own boxes
        // after these removals from the middle.
        boxes[0].Enabled = false;
        boxes[2].GameObject.SetActive(false);
        // The result is ignored: the query only has to run between the removals and the next step.
        w.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _);
        boxes[3].Transform.Position = new Vector3(0, 0, 20);
        w.Step();

        // OverlapSphere adds to the list without clearing it, so the five calls gather into one
        // result. Of the old places only X = 3 still holds a box, and box3 is found at its new Z =
        // 20.
        var found = new List<Palmstorm.Engine.Physics.Collider>();
        for (var i = 0; i < 4; i++)
            w.Runtime.Physics.OverlapSphere(new Vector3(3 * i, 0, 0), 0.1f, found);
        w.Runtime.Physics.OverlapSphere(new Vector3(0, 0, 20), 0.1f, found);
        Assert.Equal(["box1", "box3"], found.ConvertAll(c => c.Name));
    }

    [Fact]
    public void ANonFinitePoseIsReportedOnceAndIgnored()
    {
        var w = NewWorld();
        var ball = Ball(w, "ball", new Vector3(0, 5, 0), 0.5f, gravity: false);
        w.Step();
        // The bad pose is written anew before each of three steps, yet only one message may come
        // of it. A finite pose afterwards must work again, and without gravity the ball stays
        // exactly there.
        for (var i = 0; i < 3; i++)
        {
            ball.Transform.Position = new Vector3(float.NaN, 0, 0);
            w.Step();
        }
        ball.Transform.Position = new Vector3(1, 2, 3);
        w.Step();
        Assert.Equal(new Vector3(1, 2, 3), ball.Transform.Position);
        Assert.Single(w.Messages, m => m.Message.Contains("non-finite", StringComparison.Ordinal));
        w.AssertNoExceptions();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSameInputsGiveTheSameResults(bool multithreaded)
    {
        // Builds a whole new world on each call, so nothing carries over from the first run to the
        // second.
        Vector3[] Run()
        {
            var w = NewWorld();
            w.Runtime.Physics.Multithreaded = multithreaded;
            Box(w, "ground", Vector3.Zero, new Vector3(20, 1, 20));
            // The small offsets in X and Z make the falling balls strike each other off centre, so
            // the outcome depends on the order in which contacts are solved.
            var balls = new Rigidbody[12];
            for (var i = 0; i < balls.Length; i++)
                balls[i] = Ball(w, "b" + i, new Vector3(0.3f * (i % 3), 1.5f + 1.1f * i, 0.2f * (i % 2)), 0.5f);
            w.Step(120);
            return Array.ConvertAll(balls, b => b.Transform.Position);
        }

        // Compares exact floats with no tolerance, so a difference in the last bit fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void SteadyStepsWithContactsTriggersAndQueriesAllocateNothing()
    {
        var w = NewWorld();
        // Jitter's worker threads would allocate out of this thread's sight: the check holds for the single-threaded step.
        Assert.False(w.Runtime.Physics.Multithreaded);
        Box(w, "ground", Vector3.Zero, new Vector3(20, 1, 20));
        var zone = Box(w, "zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var counter = zone.GameObject.AddComponent<Counter>();
        // Balls at X = -2 to 2 and Y = 1 rest on the ground's top at 0.5 and lie inside the zone,
        // which spans -3 to 3 in X and 0 to 2 in Y.
        for (var i = 0; i < 5; i++)
            Ball(w, "ball" + i, new Vector3(i - 2f, 1f, 0), 0.5f).GameObject.AddComponent<Counter>();
        var mover = Ball(w, "mover", new Vector3(-5, 2, 3), 0.5f, kinematic: true);
        var results = new List<Palmstorm.Engine.Physics.Collider>(16);
        var physics = w.Runtime.Physics;

        void Frame(int i)
        {
            // X runs from -5 to 4.9 over 100 frames and then jumps back, so the mover enters and
            // leaves the zone once per cycle.
            mover.Transform.Position = new Vector3(-5 + 0.1f * (i % 100), 2, 3);
            w.Step();
            physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _);
            results.Clear();
            physics.OverlapSphere(Vector3.Zero, 3f, results);
        }

        // The warm-up passes the mover through the zone twice, so every pool and list has met its largest load.
        for (var i = 0; i < 200; i++)
            Frame(i);
        // Both readings are taken after the warm-up, so only frames 200 to 299 count.
        var calls = counter.Calls;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 200; i < 300; i++)
            Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Five balls over 100 frames give at least 500 callbacks, which proves that the
        // allocation-free frames really delivered trigger events.
        Assert.True(counter.Calls - calls >= 500, "the balls stay in the zone every step");
    }
}
