/*
 * Checks which trigger callbacks a step delivers, to whom and in what order. Each test builds a
 * scene, attaches ContactLog components, then moves, spawns or switches objects between steps and
 * compares the recorded events. An overlapping pair gives Enter on its first step, Stay on each
 * later one and Exit once it has moved apart, and both sides are told. Logs must be attached
 * before the step under test, because the callbacks arrive during Step.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Physics.PhysicsTestScene;

namespace Palmstorm.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Fails on its first trigger enter, to show what one bad handler does to itself and to its
    /// neighbours.
    /// </summary>
    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void KinematicBodyMovedByCodeEntersStaysAndLeavesAStaticTrigger()
    {
        var w = NewWorld();
        // The zone spans x = 4 to 6; the ball's radius of 0.5 widens that to the 3.5 to 6.5 used
        // below.
        var zone = Box(w, "zone", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var rig = Ball(w, "rig", Vector3.Zero, 0.5f, kinematic: true);
        var rigLog = rig.GameObject.AddComponent<ContactLog>();

        // As a tween would: a new position every frame, nothing else.
        for (var i = 1; i <= 40; i++)
        {
            rig.Transform.Position = new Vector3(0.25f * i, 0, 0);
            w.Step();
        }

        // Inside while 3.5 < x < 6.5: from x = 3.75 (step 15) to x = 6.25 (step 25).
        Assert.Equal(1, zoneLog.Count("TriggerEnter:rig"));
        // Step 15 gives Enter, steps 16 to 25 give the ten Stays, and step 26, at x = 6.5, gives
        // Exit. Merely touching, as at x = 3.5 on step 14, does not count as inside.
        Assert.Equal(10, zoneLog.Count("TriggerStay:rig"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:rig"));
        Assert.Equal("TriggerEnter:rig", zoneLog.Events[0]);
        Assert.Equal("TriggerExit:rig", zoneLog.Events[^1]);
        // Both sides hear the same 12 events, each naming the other.
        Assert.Equal(zoneLog.Events.Count, rigLog.Events.Count);
        Assert.Equal("TriggerEnter:zone", rigLog.Events[0]);
        w.AssertNoExceptions();
    }

    /// <summary>
    /// In the first two cases the target is the trigger; in the last the target is solid and the
    /// spawned ball is the trigger, so one trigger on either side has to be enough.
    /// </summary>
    public static TheoryData<string> SpawnCases => ["kinematic", "dynamic", "trigger projectile onto a static target"];

    [Theory]
    [MemberData(nameof(SpawnCases))]
    public void AColliderSpawnedAlreadyOverlappingGetsEnterOnTheFirstStep(string kind)
    {
        var w = NewWorld();
        // Without gravity the dynamic ball stays where it was spawned, inside the target.
        w.Runtime.Physics.Gravity = Vector3.Zero;
        var target = Box(w, "target", Vector3.Zero, new Vector3(2, 2, 2), trigger: kind != "trigger projectile onto a static target");
        var log = target.GameObject.AddComponent<ContactLog>();
        // These steps put the target in the world well before the ball, so the Enter below is
        // caused by the spawn alone.
        w.Step(3);

        var spawned = Ball(w, "spawned", new Vector3(0.2f, 0, 0), 0.5f, kinematic: kind == "kinematic", trigger: kind.StartsWith("trigger", StringComparison.Ordinal));
        var spawnedLog = spawned.GameObject.AddComponent<ContactLog>();
        w.Step();

        Assert.Equal(["TriggerEnter:spawned"], log.Events);
        Assert.Equal(["TriggerEnter:target"], spawnedLog.Events);
        w.Step();
        Assert.Equal(["TriggerEnter:spawned", "TriggerStay:spawned"], log.Events);
        w.AssertNoExceptions();
    }

    [Fact]
    public void DeactivationDropsThePairWithoutExitAndReactivationEntersAgain()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.GameObject.AddComponent<ContactLog>();
        var pooled = Ball(w, "pooled", Vector3.Zero, 0.5f, kinematic: true);
        w.Step(2);
        pooled.GameObject.SetActive(false);
        w.Step(2);
        pooled.GameObject.SetActive(true);
        w.Step();
        // The first two steps give Enter and Stay, the two inactive ones give nothing, not even an
        // Exit, and the step after reactivation starts over with Enter.
        Assert.Equal(["TriggerEnter:pooled", "TriggerStay:pooled", "TriggerEnter:pooled"], log.Events);

        // Switching only the collider off and on behaves the same.
        pooled.GetComponent<SphereCollider>()!.Enabled = false;
        w.Step();
        pooled.GetComponent<SphereCollider>()!.Enabled = true;
        w.Step();
        // Two Enters come from the part above and one from the collider's return.
        Assert.Equal(2 + 1, log.Count("TriggerEnter:pooled"));
        w.AssertNoExceptions();
    }

    [Fact]
    public void CallbacksReachTheColliderObjectAndItsBodyObject()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var root = w.Create("enemy");
        root.Transform.Position = new Vector3(0, 0, 10);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var rootLog = root.AddComponent<ContactLog>();
        // The bone sits exactly at its root, so moving the root to the origin later carries the
        // bone into the zone. At z = 10 it starts well clear of the zone's face at z = 2.
        var bone = Box(w, "bone", new Vector3(0, 0, 10), Vector3.One, parent: root.Transform);
        var boneLog = bone.GameObject.AddComponent<ContactLog>();
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        w.Step();
        Assert.Same(rb, bone.AttachedRigidbody);

        root.Transform.Position = Vector3.Zero;
        w.Step();

        Assert.Equal(["TriggerEnter:zone"], boneLog.Events);
        Assert.Equal(["TriggerEnter:zone"], rootLog.Events);
        // The zone hears one entry, not two, and it names the collider's object, "bone", rather
        // than the body's, "enemy".
        Assert.Equal(["TriggerEnter:bone"], zoneLog.Events);
        w.AssertNoExceptions();
    }

    [Fact]
    public void OneStepsCallbacksComeTriggersFirstThenCollisionsEachInRegistrationOrder()
    {
        var w = NewWorld();
        // Ground is registered first but its event is expected last, which shows that triggers
        // come before collisions whatever the registration order. Likewise zoneB precedes zoneA,
        // so sorting by name would fail.
        Box(w, "ground", Vector3.Zero, new Vector3(10, 1, 10));
        Box(w, "zoneB", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        Box(w, "zoneA", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        w.Step();
        // The ground's top is at 0.5 and the crate's underside at 0.49, so they already overlap by
        // 0.01 and collide on the very first step.
        var crate = Box(w, "crate", new Vector3(0, 0.99f, 0), Vector3.One);
        crate.GameObject.AddComponent<Rigidbody>();
        var log = crate.GameObject.AddComponent<ContactLog>();
        w.Step();
        Assert.Equal(["TriggerEnter:zoneB", "TriggerEnter:zoneA", "CollisionEnter:ground"], log.Events);
        w.AssertNoExceptions();
    }

    [Fact]
    public void AThrowingHandlerIsFaultedAndTheOthersStillRun()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Added before the log on the same object, so the log's entry shows that the throw did not
        // cut off the other handler.
        var thrower = zone.GameObject.AddComponent<Throwing>();
        var log = zone.GameObject.AddComponent<ContactLog>();
        Ball(w, "ball", Vector3.Zero, 0.5f, kinematic: true);
        w.Step();
        Assert.Equal(["TriggerEnter:ball"], log.Events);
        // The component that threw is switched off, and its exception is counted once in the
        // runtime's log instead of escaping from Step.
        Assert.False(thrower.Enabled);
        Assert.Equal(1, w.Runtime.Log.ExceptionCount);
    }
}
