/*
 * Holds an enemy at a given point and throws it as a ragdoll. Collect parents the animator's
 * object, or the component's own when there is no animator, to the holding place and tweens it
 * there; Launch detaches it and hands the speed to the ragdoll. IsCollected stays set through the
 * throw until Recover clears it, so a thrown enemy cannot be collected again before then.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>An enemy's answer to the telekinesis family: its body is held at the hands' point and thrown as a ragdoll.</summary>
public sealed class EnemyTelekinesing : Component, ITelekinesingObject, ITelekinesisReaction
{
    private const float CollectTime = 0.3f;

    public Animator? animator;
    public Ragdoll? ragdoll;

    [ContentIgnore] private Shield? shield;

    public event Action? OnCollected;

    public event Action? OnLaunch;

    /// <summary>The enemy's body object.</summary>
    public GameObject Center => animator != null ? animator.GameObject : GameObject;

    public bool IsCollected { get; private set; }

    protected override void Awake() => shield = GetComponentInChildren<Shield>(true);

    public void Collect(Transform? place, Vector3 placePosition)
    {
        if (TelekinesisShielding.Blocks(shield) || IsCollected)
            return;
        IsCollected = true;
        OnCollected?.Invoke();
        var body = BodyRoot;
        body.SetParent(place, true);
        if (place != null)
            ragdoll?.SetCollisionGroup(GameConstants.CollisionGroupHeld);
        ragdoll?.ResetVelocities();
        body.TweenLocalMovePooled(placePosition, CollectTime);
    }

    public void Launch(Vector3 velocity)
    {
        if (TelekinesisShielding.Blocks(shield))
            return;
        var body = BodyRoot;
        // A throw within 0.3 s of the grab would otherwise leave the tween pulling the body
        // towards placePosition, read as world space once the parent is gone.
        body.KillTweens();
        OnLaunch?.Invoke();
        body.SetParent(null, true);
        ragdoll?.RestoreCollisionGroup();
        if (ragdoll?.Spine is { } spine)
            spine.IsKinematic = false;
        // The ragdoll gets half the requested velocity: 10 units per second becomes 5.
        ragdoll?.SetVelocities(velocity / 2f);
    }

    /// <summary>Lets the enemy be grabbed again; its health calls it after the recovery.</summary>
    public void Recover()
    {
        IsCollected = false;
        ragdoll?.RestoreCollisionGroup();
    }

    private Transform BodyRoot => animator != null ? animator.Transform : Transform;
}
