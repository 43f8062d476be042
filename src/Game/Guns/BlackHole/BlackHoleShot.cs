using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Game.Guns.BlackHole;

/// <summary>
/// The black-hole orb: flies straight, pulls every free telekinesis object it touches into its centre, shrinks it
/// and drops it a second later, and flies on; it vanishes <see cref="disableTime"/> seconds after the launch.
/// </summary>
public sealed class BlackHoleShot : Component, IPrewarmed
{
    private const int SwallowedRoom = 16;

    public float speed;
    public float disableTime;
    public Rigidbody? rigidbody;

    private static readonly Action<ITelekinesingObject> DropLater = static target => Swallowing.Drop(target);

    private float age;
    private bool flying;

    public bool IsFlying => flying;

    public void Launch(Vector3 toPosition)
    {
        if (Vector3.DistanceSquared(Transform.Position, toPosition) > 1e-8f)
            Transform.LookAt(toPosition);
        SetVelocity(Transform.Forward * speed);
        age = 0f;
        flying = true;
    }

    protected override void Update()
    {
        if (!flying)
            return;
        age += Time.DeltaTime;
        if (age < disableTime)
            return;
        flying = false;
        Transform.LocalScale = Vector3.Zero;
        SetVelocity(Vector3.Zero);
        if (ObjectPooler.Instance is { } pooler)
            pooler.ReturnObject(GameObject, GameObject.Name);
        else
            GameObject.SetActive(false);
    }

    protected override void OnDisable() => flying = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // In its last second the orb no longer catches: what it holds must be dropped before it vanishes with it.
        if (!flying || age + Swallowing.SwallowTime > disableTime)
            return;
        if (!EffectTargets.TryFind(other, out ITelekinesingObject target) || target.IsCollected)
            return;
        target.Collect(Transform, Vector3.Zero);
        Swallowing.Shrink(target);
        if (UsefulMethods.Instance is { } useful)
            useful.DelayedCall(Swallowing.SwallowTime, DropLater, target);
        else
            Swallowing.Drop(target);
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rigidbody != null)
            rigidbody.Velocity = velocity;
    }

    // Room for what the orb swallows, which it holds as children: made with the pooled orb, not at its first catch.
    void IPrewarmed.Prewarm() => Transform.EnsureChildCapacity(Transform.ChildCount + SwallowedRoom);
}
