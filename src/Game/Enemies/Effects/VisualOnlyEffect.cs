using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>A prop that only shows an effect for its duration after the last hit; damage is ignored and nothing is raised.</summary>
public abstract class VisualOnlyEffect : Component, IPrewarmed
{
    private StopTimer? delayedStopEffect;

    /// <summary>The prop itself is where bolts attach.</summary>
    public GameObject Center => GameObject;

    protected abstract GameObject? Visual { get; }

    // Made with the prop, not at its first hit in a fight.
    public void Prewarm() => delayedStopEffect ??= new StopTimer(this, Hide);

    protected void Show(float effectTime)
    {
        if (!(effectTime > 0f) || !float.IsFinite(effectTime))
        {
            Log.Error($"{GetType().Name} on '{GameObject.Name}': ignored an effect of {effectTime} s");
            return;
        }
        SetVisual(true);
        // The engine refuses routines on an inactive object.
        if (!GameObject.ActiveInHierarchy)
            return;
        delayedStopEffect ??= new StopTimer(this, Hide);
        delayedStopEffect.Restart(effectTime);
    }

    private void Hide() => SetVisual(false);

    private void SetVisual(bool shown)
    {
        var visual = Visual;
        if (!GameObject.IsNullOrDead(visual))
            visual!.SetActive(shown);
    }
}
