using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>
/// Canvases and the pointer events of their widgets. Draw order is canvas sort order (then the order canvases
/// were enabled), then hierarchy order; the pointer hits the topmost raycast-target graphic in that order,
/// and the event goes to the nearest object up from it that handles the event.
/// </summary>
public sealed class UiSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<Selectable> selectables = [];
    private readonly List<ScrollRect> scrollRects = [];
    private readonly PointerEventData eventData = new();
    private UiSprites? sprites;
    private bool orderDirty;
    private int enableSequence;
    private InputField? focused;
    private GameObject? hoverTarget;
    private GameObject? downTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private bool pressing;

    internal UiSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>True while the pointer is over a widget that blocks it (gameplay ignores such touches).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The graphic under the pointer at the last UI pass.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>Screen pixels the pointer must travel while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The procedural sprites of this runtime, generated on first use.</summary>
    public UiSprites Sprites => sprites ??= new UiSprites();

    /// <summary>The language texts are shown in; every <see cref="Text"/> of this runtime asks it.</summary>
    public TextTable Texts { get; } = new();

    public int CanvasCount => canvases.Count;

    /// <summary>Root canvases in draw order (bottom first).</summary>
    public Canvas GetCanvas(int index)
    {
        SortCanvases();
        return canvases[index];
    }

    /// <summary>The text input that takes typed characters, if any.</summary>
    public InputField? FocusedInput => focused;

    /// <summary>False when a canvas group above <paramref name="transform"/> turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t is RectTransform { Group: { } g } && g.IsActiveAndEnabled)
            {
                if (!g.Interactable)
                    return false;
                if (g.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }

    /// <summary>Alpha of the canvas groups above and at <paramref name="transform"/>, multiplied.</summary>
    public static float GroupAlpha(Transform transform)
    {
        var a = 1f;
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t is RectTransform { Group: { } g } && g.IsActiveAndEnabled)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups)
                    break;
            }
        }
        return a;
    }

    /// <summary>Fits root canvases to the screen and brings rectangles and layout groups up to date, top-down.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        var screen = new Vector2(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight);
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.FitScreen(screen);
            if (c.RectTransform is { } root)
                LayoutNode(root);
        }
    }

    /// <summary>The topmost graphic at a screen point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.Raycaster is not { } r || !r.IsActiveAndEnabled || c.RectTransform is not { } root)
                continue;
            var hit = RaycastNode(root, screenPoint);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>Dispatches this frame's pointer events to widgets (press, release, click, drag).</summary>
    internal void ProcessPointer()
    {
        UpdateLayout();
        var input = runtime.Input;
        var dt = runtime.Time.UnscaledDeltaTime;
        for (var i = 0; i < scrollRects.Count; i++)
            scrollRects[i].Tick(dt);
        for (var i = 0; i < selectables.Count; i++)
            selectables[i].RefreshTint();

        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        HoveredGraphic = hit;
        IsPointerOverUi = hit != null;
        var hitObject = hit?.GameObject;
        var ed = eventData;
        ed.Position = pos;
        ed.Delta = input.PointerDelta;
        ed.PointerCurrentRaycast = hitObject;

        var enter = FindHandler(hitObject, EventKind.Enter);
        if (enter != hoverTarget)
        {
            Execute(hoverTarget, EventKind.Exit);
            hoverTarget = enter;
            Execute(enter, EventKind.Enter);
        }

        if (input.PointerPressed)
        {
            pressing = true;
            ed.PressPosition = pos;
            ed.Dragging = false;
            ed.EligibleForClick = true;
            downTarget = FindHandler(hitObject, EventKind.Down);
            clickTarget = FindHandler(hitObject, EventKind.Click);
            dragTarget = FindHandler(hitObject, EventKind.Drag);
            ed.PointerPress = clickTarget ?? downTarget;
            if (focused != null && (!focused.IsAlive || focused.GameObject != clickTarget))
                focused.Unfocus();
            Execute(downTarget, EventKind.Down);
        }
        else if (pressing && input.PointerHeld && dragTarget != null)
        {
            if (!ed.Dragging && Vector2.Distance(pos, ed.PressPosition) >= DragThreshold)
            {
                ed.Dragging = true;
                Execute(dragTarget, EventKind.BeginDrag);
                if (dragTarget != downTarget && dragTarget != clickTarget)
                {
                    // A drag that starts on a strip's button takes the press away from the button.
                    Execute(downTarget, EventKind.Up);
                    ed.EligibleForClick = false;
                    downTarget = clickTarget = null;
                    ed.PointerPress = null;
                }
            }
            if (ed.Dragging && ed.Delta != Vector2.Zero)
                Execute(dragTarget, EventKind.Drag);
        }

        if (input.PointerReleased && pressing)
        {
            pressing = false;
            Execute(downTarget, EventKind.Up);
            if (clickTarget != null && ed.EligibleForClick && FindHandler(hitObject, EventKind.Click) == clickTarget)
                Execute(clickTarget, EventKind.Click);
            if (ed.Dragging)
                Execute(dragTarget, EventKind.EndDrag);
            ed.Dragging = false;
            downTarget = clickTarget = dragTarget = null;
            ed.PointerPress = null;
        }

        if (focused != null)
        {
            if (focused.IsActiveAndEnabled)
                focused.ProcessKeys(input);
            else
                focused.Unfocus();
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvas.EnableSequence = ++enableSequence;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Selectable s) => selectables.Add(s);

    internal void Unregister(Selectable s)
    {
        selectables.Remove(s);
        var go = s.GameObject;
        if (hoverTarget == go)
            hoverTarget = null;
    }

    internal void Register(ScrollRect s) => scrollRects.Add(s);

    internal void Unregister(ScrollRect s) => scrollRects.Remove(s);

    internal void MarkCanvasOrderDirty() => orderDirty = true;

    internal void SetFocus(InputField? field)
    {
        if (field != null && focused != null && focused != field)
            focused.Unfocus();
        focused = field;
    }

    private void SortCanvases()
    {
        if (!orderDirty)
            return;
        orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is nearly sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);

    private static void LayoutNode(RectTransform rt)
    {
        rt.EnsureLayout();
        if (rt.LayoutGroup is { } group && group.IsActiveAndEnabled)
            group.Arrange();
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.GameObject.ActiveInHierarchy)
                LayoutNode(child);
        }
    }

    private static Graphic? RaycastNode(RectTransform rt, Vector2 p)
    {
        if (!rt.GameObject.ActiveInHierarchy)
            return null;
        if (rt.Group is { } g && g.IsActiveAndEnabled && !g.BlocksRaycasts)
            return null;
        if (rt.Mask is { } m && m.IsActiveAndEnabled && !rt.ContainsScreenPoint(p))
            return null;
        for (var i = rt.ChildCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is RectTransform child)
            {
                var hit = RaycastNode(child, p);
                if (hit != null)
                    return hit;
            }
        }
        var graphic = rt.Graphic;
        if (graphic != null && graphic.RaycastTarget && graphic.IsActiveAndEnabled && rt.ContainsScreenPoint(p))
            return graphic;
        return null;
    }

    private enum EventKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Enter => c is IPointerEnterHandler,
        EventKind.Exit => c is IPointerExitHandler,
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled handler of this kind.</summary>
    private static GameObject? FindHandler(GameObject? start, EventKind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            for (var i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c.IsActiveAndEnabled && Handles(c, kind))
                    return go;
            }
            if (t is RectTransform { Canvas.IsRootCanvas: true })
                break;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of this kind on the object; one that throws is logged and the rest still run.</summary>
    private void Execute(GameObject? target, EventKind kind)
    {
        if (target == null || !target.IsAlive)
            return;
        var ed = eventData;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter when c is IPointerEnterHandler h:
                        h.OnPointerEnter(ed);
                        break;
                    case EventKind.Exit when c is IPointerExitHandler h:
                        h.OnPointerExit(ed);
                        break;
                    case EventKind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(ed);
                        break;
                    case EventKind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(ed);
                        break;
                    case EventKind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(ed);
                        break;
                    case EventKind.BeginDrag when c is IBeginDragHandler h:
                        h.OnBeginDrag(ed);
                        break;
                    case EventKind.Drag when c is IDragHandler h:
                        h.OnDrag(ed);
                        break;
                    case EventKind.EndDrag when c is IEndDragHandler h:
                        h.OnEndDrag(ed);
                        break;
                }
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e, $"{kind} handler {c.GetType().Name} on '{target.Name}'");
            }
            if (!target.IsAlive)
                return;
        }
    }
}
