using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Spreads an effect's damage over its duration in equal shares, one per physics step; a further hit only extends the run.
/// </summary>
public abstract class DamageOverTimeEffect : Component, IDamageOverTimeEffect, IPrewarmed
{
    private RoutineHandle actualEffect;
    private StopTimer? delayedStopEffect;
    // The damage run's routine, one for every run: a run started by a hit allocates nothing.
    private DamageShares? shares;

    public event Action<float>? OnDamagedByEffect;

    public event Action? OnStopEffect;

    /// <summary>True while a damage routine is dealing shares.</summary>
    public bool IsEffectRunning => Runtime.Routines.IsRunning(actualEffect);

    // Made with the enemy, not at its first hit in a fight.
    public void Prewarm()
    {
        shares ??= new DamageShares(this);
        delayedStopEffect ??= new StopTimer(this, StopEffect);
    }

    /// <summary>Hides the visual for good; routines already running still run out.</summary>
    public virtual void PrepareToDisable() => SetVisual(false);

    protected abstract void SetVisual(bool shown);

    /// <summary>Shows the visual, starts dealing damage unless a run is going, and restarts the stop timer.</summary>
    protected void Apply(float fullEffectDamage, float effectTime)
    {
        if (!(effectTime > 0f) || !float.IsFinite(effectTime) || !float.IsFinite(fullEffectDamage))
        {
            Log.Error($"{GetType().Name} on '{GameObject.Name}': ignored an effect of {fullEffectDamage} damage over {effectTime} s");
            return;
        }

        SetVisual(true);
        // The engine refuses routines on an inactive object, so the guard comes before either routine.
        if (!GameObject.ActiveInHierarchy)
            return;

        // The handle goes stale when deactivation stopped the routine, so a later hit starts a fresh run.
        if (!Runtime.Routines.IsRunning(actualEffect))
        {
            shares ??= new DamageShares(this);
            shares.Restart(fullEffectDamage / (effectTime / Time.FixedDeltaTime));
            actualEffect = StartRoutine(shares);
        }
        // The first share is dealt inside that call and may have finished the owner off: a laser that explodes
        // goes inactive at once, and its stop timer could not start.
        if (!GameObject.ActiveInHierarchy)
            return;

        delayedStopEffect ??= new StopTimer(this, StopEffect);
        delayedStopEffect.Restart(effectTime);
    }

    internal void DealShare(float share) => OnDamagedByEffect?.Invoke(share);

    private void StopEffect()
    {
        StopRoutine(actualEffect);
        actualEffect = RoutineHandle.None;
        SetVisual(false);
        OnStopEffect?.Invoke();
    }

    /// <summary>Shows or hides a visual object; a missing or destroyed one is skipped.</summary>
    protected static void Toggle(GameObject? visual, bool shown)
    {
        if (!GameObject.IsNullOrDead(visual))
            visual!.SetActive(shown);
    }
}
