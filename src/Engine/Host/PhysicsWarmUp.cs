using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;

namespace Palmstorm.Engine.Host;

/// <summary>
/// A small world of its own, stepped once off the main thread, that takes every collider shape, a joint of each
/// kind, triggers and the queries through their contacts: the physics code a fight first reaches (much of it
/// generic, which compiling methods ahead does not cover) is then compiled before the first level needs it.
/// </summary>
internal static class PhysicsWarmUp
{
    // Compiled once is not enough: the runtime first compiles a method quickly and only recompiles it optimized
    // after it has been called for a while, so the world is stepped (and its heap thrown again) until the step's
    // hot code has been called that often; the first fight ran its collision checks and solver unoptimized
    // otherwise, 12-24 ms for one step.
    private const int MinFrames = 40;
    private const int MaxFrames = 3000;
    private const double Seconds = 0.6;
    private const int ThrowEvery = 30;

    private sealed class Listener : Component
    {
        public int Events;

        protected internal override void OnTriggerEnter(Collider other) => Events++;

        protected internal override void OnTriggerStay(Collider other) => Events++;

        protected internal override void OnCollisionEnter(Collision collision) => Events++;
    }

    public static void Run()
    {
        var runtime = new GameRuntime(1);
        var scene = runtime.Scenes.CreateScene("PhysicsWarmUp");
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        ground.AddComponent<Listener>();

        var zone = scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(6f, 2f, 6f);
        trigger.IsTrigger = true;
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        zone.AddComponent<Listener>();

        Rigidbody? previous = null;
        for (var i = 0; i < 6; i++)
        {
            var go = scene.CreateObject("Body" + i);
            go.Transform.Position = new Vector3((i % 3) * 0.4f - 0.4f, 0.6f + i * 0.45f, (i / 3) * 0.3f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.5f, i * 0.3f, 0f);
            var capsule = AddShape(go, i % 3, 0.1f);
            if (capsule != null)
                capsule.Direction = i % 2 == 0 ? 0 : 2;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.Velocity = new Vector3(0.5f - i * 0.2f, -1f, 0.3f);
            go.AddComponent<Listener>();
            if (previous != null)
            {
                Joint joint = i % 2 == 0 ? go.AddComponent<CharacterJoint>() : go.AddComponent<HingeJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(0f, -0.2f, 0f);
                joint.Axis = Vector3.UnitX;
            }
            previous = body;
        }

        // A heap of loose shapes inside each other, every kind against every kind: deep overlaps take the
        // narrow phase's slower refinement, which a thrown pile of bodies first reaches in the middle of a fight.
        var heap = new Rigidbody[6];
        for (var i = 0; i < heap.Length; i++)
        {
            var go = scene.CreateObject("Heap" + i);
            AddShape(go, i % 3, 0.12f);
            heap[i] = go.AddComponent<Rigidbody>();
            heap[i].Mass = 1f;
            PlaceHeap(heap[i], i);
        }

        var host = new HeadlessHost(runtime);
        var found = new List<Collider>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var f = 0; f < MaxFrames && (f < MinFrames || clock.Elapsed.TotalSeconds < Seconds); f++)
        {
            if (f % ThrowEvery == ThrowEvery - 1)
            {
                for (var i = 0; i < heap.Length; i++)
                    PlaceHeap(heap[i], i);
            }
            host.Step();
            runtime.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
            found.Clear();
            runtime.Physics.OverlapSphere(Vector3.Zero, 2f, found);
        }
        runtime.Shutdown();
    }

    private static void PlaceHeap(Rigidbody body, int i)
    {
        body.Transform.Position = new Vector3(4f + (i % 3) * 0.12f, 0.3f + (i / 3) * 0.15f, (i % 2) * 0.1f);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.4f, i * 0.2f);
        body.Velocity = new Vector3(0f, -1f, 0f);
    }

    // A box, a sphere or a capsule (returned, for its direction) of the warm-up's sizes.
    private static CapsuleCollider? AddShape(GameObject go, int kind, float capsuleRadius)
    {
        switch (kind)
        {
            case 0:
                go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.3f);
                return null;
            case 1:
                go.AddComponent<SphereCollider>().Radius = 0.2f;
                return null;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = capsuleRadius;
                capsule.Height = 0.5f;
                return capsule;
        }
    }
}
