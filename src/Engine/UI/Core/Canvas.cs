using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>
/// A screen-overlay canvas: its object's rect transform covers the screen and carries the scale factor.
/// Canvases draw and take the pointer by <see cref="SortOrder"/> (higher on top), then by the order they were enabled.
/// A canvas below another canvas is part of that one and is not drawn on its own.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value)
                return;
            sortOrder = value;
            if (IsActiveAndEnabled)
                Runtime.UI.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Canvas units to screen pixels (set from the <see cref="CanvasScaler"/>, 1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Only the top canvas of a hierarchy places itself over the screen.</summary>
    public bool IsRootCanvas { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    internal int EnableSequence { get; set; }

    internal GraphicRaycaster? Raycaster { get; set; }

    internal CanvasScaler? Scaler { get; set; }

    protected internal sealed override void OnEnable()
    {
        IsRootCanvas = FindParentCanvas() == null;
        if (Transform is RectTransform rt)
        {
            rt.Canvas = this;
            Raycaster = GetComponent<GraphicRaycaster>();
            Scaler = GetComponent<CanvasScaler>();
            if (IsRootCanvas)
            {
                Runtime.UI.Register(this);
                FitScreen(new Vector2(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight));
            }
        }
        else
        {
            Log.Warning($"Canvas on '{Name}' needs a rect transform (create the object with rectTransform: true); it is not drawn");
        }
    }

    protected internal sealed override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Canvas == this)
            rt.Canvas = null;
        Runtime.UI.Unregister(this);
    }

    /// <summary>Places the root rectangle over a screen of this size in pixels.</summary>
    internal void FitScreen(Vector2 screen)
    {
        if (!IsRootCanvas || Transform is not RectTransform rt)
            return;
        var scale = Scaler != null && Scaler.IsActiveAndEnabled ? Scaler.ComputeScale(screen) : 1f;
        ScaleFactor = scale;
        rt.SetAsScreenRoot(screen, scale);
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.Enabled)
                return c;
        }
        return null;
    }
}
