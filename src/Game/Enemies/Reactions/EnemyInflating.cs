using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>An enemy's answer to the inflation power: it fattens, bursts, lets go of its ragdoll and floats away.</summary>
public sealed class EnemyInflating : InflatingBody, IInflationReaction
{
    public bool getFat;
    public Animator? animator;
    public LookAtTarget? lookAtTarget;
    public Ragdoll? ragdoll;

    /// <summary>Raised once on bursting with the delay until the confetti.</summary>
    public event Action<float>? OnInflated;

    public event Action? OnStopEffect;

    protected override void OnGrown(Vector3 size)
    {
        if (getFat && animator != null && maxSize != 0f)
            animator.SetFloat(AnimatorHashes.FatValue, size.X / maxSize);
    }

    protected override void OnBurst() => OnInflated?.Invoke(confettiDelay);

    protected override void OnFloatStart()
    {
        if (lookAtTarget != null)
            lookAtTarget.Enabled = false;
        ragdoll?.FullDisableRagdoll();
        animator?.SetTrigger(AnimatorHashes.Floating);
    }

    protected override void OnGrowthStopped() => OnStopEffect?.Invoke();
}
