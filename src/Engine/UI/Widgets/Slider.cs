/*
 * Turns presses, drags and values assigned from code into a number kept against a range, and
 * mirrors it in the anchors of a fill and a handle rect. Pointer input becomes a 0 to 1 fraction
 * in SetFromPointer, then passes through NormalizedValue and Value to Set, which stores, redraws
 * and notifies. Range changes take the same path from Value on, so they can raise OnValueChanged
 * too. UpdateVisuals derives the anchors from the stored state and never changes it.
 */
using System.Numerics;
using Palmstorm.Engine.Content;

namespace Palmstorm.Engine.UI;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by stretching <see cref="FillRect"/>
/// (and moving <see cref="HandleRect"/>); the player can drag it when it is interactable.</summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Pulls the stored value into the new range, notifying listeners if it moves; plain
            // value here is the new minimum, hence this.value.
            Value = this.value;
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
            // Needed even when the value stays put, because Set then returns before drawing: at
            // value 0.5, raising the maximum from 1 to 2 shrinks the fraction to 0.25.
            UpdateVisuals();
        }
    }

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed one works: from 10 to 0,
        // value 2.5 gives -7.5 / -10 = 0.75.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    [ContentIgnore]
    public UiEvent<float> OnValueChanged { get; set; } = new();

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            SetFromPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            SetFromPointer(eventData.Position);
    }

    protected override void OnSelectableEnabled() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so a reversed range is sorted
        // first.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        if (v == value)
            return;
        // Stored and drawn before listeners run, so a handler that reads Value sees the new
        // number.
        value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measured against the fill's parent, because the fill itself is resized by the value;
        // otherwise the slider's own rect serves.
        var area = (fillRect?.Parent as RectTransform) ?? Transform as RectTransform;
        if (area == null)
            return;
        var local = area.ScreenToLocal(screen);
        var r = area.Rect;
        // Distance from the starting edge over the track length: RightToLeft with XMax 100, width
        // 100 and local.X 25 gives 0.75. The 1e-5 floor keeps a collapsed rect from dividing by
        // zero.
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.XMin) / MathF.Max(1e-5f, r.Width),
            SliderDirection.RightToLeft => (r.XMax - local.X) / MathF.Max(1e-5f, r.Width),
            SliderDirection.BottomToTop => (local.Y - r.YMin) / MathF.Max(1e-5f, r.Height),
            _ => (r.YMax - local.Y) / MathF.Max(1e-5f, r.Height),
        };
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        // Anchors are fractions of the parent, so RightToLeft at n = 0.25 fills x from 0.75 to 1.
        var (min, max) = Direction switch
        {
            SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1f)),
            SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
            SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, n)),
            _ => (new Vector2(0f, 1f - n), Vector2.One),
        };
        if (fillRect != null)
        {
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            // Both anchors get one point on the fill's moving edge, so the value moves the handle
            // without stretching it.
            var p = Direction switch
            {
                SliderDirection.LeftToRight => new Vector2(n, 0.5f),
                SliderDirection.RightToLeft => new Vector2(1f - n, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, n),
                _ => new Vector2(0.5f, 1f - n),
            };
            handleRect.AnchorMin = p;
            handleRect.AnchorMax = p;
        }
    }
}
