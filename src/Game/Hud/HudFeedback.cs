using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Hud;

/// <summary>
/// Decides when the praise and the pop-up show: a cleared control point earns a praise word by how fast it
/// fell, and a hit on the player pops a red "-1".
/// </summary>
public sealed class HudFeedback : Component
{
    // Unsubscribed from at the end: by then the level being unloaded may have lost its hub.
    private Observer? subscribed;

    public StimulationText? praise;
    public PopupText? popup;

    /// <summary>A point cleared within this many seconds earns "Insane".</summary>
    public float insaneClearTime = 6f;

    /// <summary>A point cleared within this many seconds earns "Perfect"; slower ones "Good".</summary>
    public float perfectClearTime = 12f;

    private static readonly Color HitColor = new(1f, 0.92f, 0.35f);

    private float pointStartedAt;
    private Action<IControlPoint>? started;
    private Action<IControlPoint>? passed;
    private Action<float>? damaged;

    protected override void Awake()
    {
        started = _ => pointStartedAt = Time.Now;
        passed = _ => Praise();
        damaged = _ => popup?.SetPopup("-1", HitColor);
        var observer = Observer.Instance;
        subscribed = observer;
        if (observer == null)
            return;
        observer.OnPointStarted += started;
        observer.OnPointPassed += passed;
        observer.OnPlayerDamaged += damaged;
    }

    protected override void OnDestroy()
    {
        var observer = subscribed;
        if (observer == null || !observer.IsAlive || started == null)
            return;
        observer.OnPointStarted = (observer.OnPointStarted - started)!;
        observer.OnPointPassed = (observer.OnPointPassed - passed)!;
        observer.OnPlayerDamaged = (observer.OnPlayerDamaged - damaged)!;
    }

    /// <summary>The praise a point cleared in <paramref name="seconds"/> earns.</summary>
    public StimulType PraiseFor(float seconds) =>
        seconds <= insaneClearTime ? StimulType.Insane : seconds <= perfectClearTime ? StimulType.Perfect : StimulType.Good;

    private void Praise()
    {
        var observer = Observer.Instance;
        // The last point's praise would cover the win screen.
        if (observer != null && !observer.IsGameLaunched)
            return;
        praise?.SetTextAndPlay(PraiseFor(Time.Now - pointStartedAt));
    }
}
