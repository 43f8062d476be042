using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>
/// Base of the widgets the player presses: an interactable switch (also governed by the canvas groups above)
/// and a colour tint of <see cref="TargetGraphic"/> for the normal, highlighted, pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private bool hovered;
    private bool pressed;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshTint();
        }
    }

    /// <summary>The graphic that is tinted; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Visual scale of the widget while pressed (drawing only; 1 for none), so buttons look pushed in.</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>False leaves the target graphic's tint alone.</summary>
    public bool TintTransition { get; set; } = true;

    [ContentIgnore]
    public SelectionState State { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(Transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        RefreshTint();
    }

    protected internal sealed override void OnEnable()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (Transform is RectTransform rt)
            rt.Selectable = this;
        Runtime.UI.Register(this);
        RefreshTint();
        OnSelectableEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        Runtime.UI.Unregister(this);
        if (Transform is RectTransform rt && rt.Selectable == this)
            rt.Selectable = null;
        hovered = pressed = false;
        RefreshTint();
        OnSelectableDisabled();
    }

    /// <summary>Called when enabled, after registration.</summary>
    protected virtual void OnSelectableEnabled()
    {
    }

    protected virtual void OnSelectableDisabled()
    {
    }

    /// <summary>Re-evaluates the state (the UI pass calls it each frame, so group changes show).</summary>
    internal void RefreshTint()
    {
        var state = !(interactable && (GameObject == null || UiSystem.GroupsAllowInteraction(Transform))) ? SelectionState.Disabled
            : pressed ? SelectionState.Pressed
            : hovered ? SelectionState.Highlighted
            : SelectionState.Normal;
        State = state;
        if (!TintTransition || TargetGraphic == null)
            return;
        var c = Colors;
        TargetGraphic.StateTint = state switch
        {
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
    }
}
