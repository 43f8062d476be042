using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>The pointer as a widget sees it; one object is reused for every event, so copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (the one with a click or press handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer that was hit (the graphic itself).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag started elsewhere; the release then gives no click.</summary>
    public bool EligibleForClick { get; internal set; }
}
