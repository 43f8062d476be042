/*
 * Builds small physics scenes for tests and records the callbacks they cause. Box and Ball place
 * objects in a TestWorld, and a test adds a ContactLog to an object before the step it wants to
 * observe, since the log hears only what happens once it is attached. After stepping, the test
 * compares Events, which keeps the order of arrival, or counts one entry with Count.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Physics;

/// <summary>Builders for physics tests on a test world whose frames are exactly one fixed step long.</summary>
internal static class PhysicsTestScene
{
    public static TestWorld NewWorld(int seed = 1) => new(seed, 0.02f);

    /// <summary>
    /// Adds no Rigidbody, so the box is static unless the caller adds one or the parent carries
    /// one. The position is set in world space after parenting, and size is the full edge length:
    /// size 1 at z = 6 spans 5.5 to 6.5.
    /// </summary>
    public static BoxCollider Box(TestWorld w, string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = w.Create(name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Returns the body rather than the collider; a test that needs the SphereCollider fetches it
    /// with GetComponent.
    /// </summary>
    public static Rigidbody Ball(TestWorld w, string name, Vector3 position, float radius = 0.5f, bool kinematic = false, bool gravity = true, bool trigger = false)
    {
        var go = w.Create(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return rb;
    }
}

/// <summary>Writes every trigger and collision callback it gets as "Kind:other", and keeps the last collision's data.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = [];

    public Vector3 OtherVelocity;
    public float Impulse;
    public Vector3 ImpulseVector;
    public Vector3 Normal;
    public Vector3 Point;
    public Rigidbody? OtherBody;

    /// <summary>
    /// Compares whole entries, case included, so "TriggerEnter:rig" does not count
    /// "TriggerEnter:rig2".
    /// </summary>
    public int Count(string e)
    {
        var n = 0;
        foreach (var x in Events)
        {
            if (x == e)
                n++;
        }
        return n;
    }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    /// <summary>
    /// Each enter overwrites the fields and an exit leaves them alone, so they still describe the
    /// last enter after the two have parted.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.Collider.Name);
        OtherVelocity = collision.OtherVelocity;
        Impulse = collision.ImpulseMagnitude;
        ImpulseVector = collision.Impulse;
        Normal = collision.ContactNormal;
        Point = collision.ContactPoint;
        OtherBody = collision.Rigidbody;
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.Collider.Name);
}
