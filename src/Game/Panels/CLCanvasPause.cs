/*
 * Switches the graphic raycaster off on the observer's pause event and on again on its resume
 * event, with subscriptions that last from OnEnable to OnDisable.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Panels;

/// <summary>The publisher's canvas takes no touches while the game is paused.</summary>
public sealed class CLCanvasPause : Component
{
    public GraphicRaycaster? graphicRaycaster;

    private Observer? observer;

    protected override void OnEnable()
    {
        // A raycaster already assigned is kept; otherwise the one on this object is used, and with
        // neither the two handlers do nothing.
        graphicRaycaster ??= GetComponent<GraphicRaycaster>();
        observer = Runtime.FindObjectOfType<Observer>();
        if (observer == null)
            return;
        observer.OnGamePaused += OnPaused;
        observer.OnGameResumed += OnResumed;
    }

    protected override void OnDisable()
    {
        if (observer == null)
            return;
        observer.OnGamePaused -= OnPaused;
        observer.OnGameResumed -= OnResumed;
        observer = null;
    }

    private void OnPaused()
    {
        if (graphicRaycaster != null)
            graphicRaycaster.Enabled = false;
    }

    private void OnResumed()
    {
        if (graphicRaycaster != null)
            graphicRaycaster.Enabled = true;
    }
}
