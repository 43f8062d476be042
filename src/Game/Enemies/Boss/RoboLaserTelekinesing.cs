using System.Collections;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// A laser cannon under telekinesis: every frame the power holds it, it shakes harder on its mount; after
/// <see cref="timeToBreak"/> seconds in all it is torn off, falls towards the player and, 0.3 seconds later,
/// raises <see cref="OnCollected"/>. A telekinesis projectile passing it adds a fifth of the break time.
/// </summary>
public sealed class RoboLaserTelekinesing : Component, ITelekinesingObject
{
    private const float ShakeDivisor = 20f;
    private const float ShakeSpeed = 10f;
    private const float FallDistance = 3f;
    private const float FallTime = 0.5f;
    private const float CollectedDelay = 0.3f;
    private const float ShotShare = 5f;

    public float timeToBreak = 2f;

    [ContentIgnore] public Action? OnCollected;

    private float collectingTimer;
    private Vector3 startLocalPosition;
    private bool startCached;

    public GameObject Center => GameObject;

    /// <summary>True once torn off.</summary>
    public bool IsCollected { get; private set; }

    /// <summary>Telekinesis time so far; never reset.</summary>
    public float CollectingTimer => collectingTimer;

    /// <summary>Both arguments are ignored: the laser is not carried, it is worked loose where it sits.</summary>
    public void Collect(Transform? place, Vector3 placePosition)
    {
        TryCacheStartPosition();
        collectingTimer += Time.DeltaTime;
        if (collectingTimer < timeToBreak)
        {
            var strength = timeToBreak > 0f ? collectingTimer / timeToBreak : 1f;
            var target = startLocalPosition + Runtime.Random.OnUnitSphere * strength / ShakeDivisor;
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Time.DeltaTime * ShakeSpeed);
            return;
        }
        if (IsCollected)
            return;
        IsCollected = true;
        Transform.TweenMovePooled(Transform.Position + Transform.Forward * FallDistance - Vector3.UnitY * FallDistance, FallTime);
        CallAfter(CollectedDelay, RaiseCollectedLater, this);
    }

    /// <summary>Does nothing: a laser is never thrown.</summary>
    public void Launch(Vector3 velocity)
    {
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(GameConstants.TagTelekinesisShot) && GameObject.ActiveInHierarchy)
            StartRoutine(SelfCollect(timeToBreak / ShotShare));
    }

    // Zero is a real local position, so a flag marks the cache rather than the zero vector.
    private void TryCacheStartPosition()
    {
        if (startCached)
            return;
        startCached = true;
        startLocalPosition = Transform.LocalPosition;
    }

    private IEnumerator SelfCollect(float seconds)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            Collect(null, Vector3.Zero);
            elapsed += Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // A pooled delayed call, as a routine that waited and then ran: it allocates nothing.
    private static readonly Action<RoboLaserTelekinesing> RaiseCollectedLater = static c => c.OnCollected?.Invoke();
}
