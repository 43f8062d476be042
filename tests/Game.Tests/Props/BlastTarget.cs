/*
 * Lets tests measure the delay between grab and throw: both methods store their state first and
 * raise their event afterwards, and neither checks that the other has run.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Tests.Props;

/// <summary>An enemy's telekinesis reaction that records when it was grabbed and how it was thrown.</summary>
internal sealed class BlastTarget : Component, ITelekinesingObject, ITelekinesisReaction
{
    public event Action? OnCollected;

    public event Action? OnLaunch;

    public GameObject Center => GameObject;

    public bool IsCollected { get; private set; }

    public float? CollectedAt { get; private set; }

    public float? LaunchedAt { get; private set; }

    public Vector3 LaunchVelocity { get; private set; }

    public void Collect(Transform? place, Vector3 placePosition)
    {
        IsCollected = true;
        // Only the first grab sets the time, so later ones cannot shift a measured delay.
        // LaunchVelocity, by contrast, keeps the latest throw.
        CollectedAt ??= Time.Now;
        OnCollected?.Invoke();
    }

    public void Launch(Vector3 velocity)
    {
        LaunchedAt ??= Time.Now;
        LaunchVelocity = velocity;
        OnLaunch?.Invoke();
    }

    /// <summary>
    /// Clears the flag only; the recorded times and velocity remain.
    /// </summary>
    public void Recover() => IsCollected = false;
}
