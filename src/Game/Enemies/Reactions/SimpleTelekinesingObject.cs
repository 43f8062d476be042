/*
 * Carries a prop through grab, hold and throw. Collect parents it to the holding place, makes its
 * body kinematic, turns its collider off and tweens it there; Launch undoes this and applies the
 * full velocity. IsCollected blocks a second grab until one second after the throw.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Game.Enemies;

/// <summary>A prop the telekinesis family can pick up, hold and throw at full speed.</summary>
public sealed class SimpleTelekinesingObject : Component, ITelekinesingObject
{
    private const float CollectTime = 0.3f;
    private const float RegrabDelay = 1f;

    public Collider? collider;
    public Rigidbody? rigidbody;

    public GameObject Center => GameObject;

    public bool IsCollected { get; private set; }

    public void Collect(Transform? place, Vector3 placePosition)
    {
        if (IsCollected)
            return;
        IsCollected = true;
        Transform.SetParent(place, true);
        if (rigidbody != null)
            rigidbody.IsKinematic = true;
        if (collider != null)
            collider.Enabled = false;
        Transform.TweenLocalMovePooled(placePosition, CollectTime);
    }

    public void Launch(Vector3 velocity)
    {
        // An inactive object gets no delayed call; its flag is cleared at once instead.
        if (GameObject.ActiveInHierarchy)
            CallAfter(RegrabDelay, ReleaseForRegrab, this);
        else
            IsCollected = false;
        // Stops a grab tween still inside its 0.3 s, which would go on moving the thrown prop.
        Transform.KillTweens();
        Transform.SetParent(null, true);
        if (rigidbody != null)
            rigidbody.IsKinematic = false;
        if (collider != null)
            collider.Enabled = true;
        // Set after IsKinematic is cleared, so the velocity reaches a dynamic body.
        if (rigidbody != null)
            rigidbody.Velocity = velocity;
    }

    // A pooled delayed call: a throw allocates nothing.
    private static readonly Action<SimpleTelekinesingObject> ReleaseForRegrab = static o => o.IsCollected = false;
}
