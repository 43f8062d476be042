using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>
/// A drag strip: dragging over it moves <see cref="Content"/> along the enabled axes. Begin and end of a drag
/// raise <see cref="DragBegan"/> and <see cref="DragEnded"/>; subclasses can override the handlers instead.
/// With <see cref="Inertia"/> the content glides on after release and slows down.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public bool Inertia { get; set; }

    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    [ContentIgnore]
    public bool IsDragging { get; private set; }

    /// <summary>Canvas units per second of the glide after release.</summary>
    [ContentIgnore]
    public Vector2 Velocity { get; set; }

    [ContentIgnore]
    public UiEvent<PointerEventData> DragBegan { get; set; } = new();

    [ContentIgnore]
    public UiEvent<PointerEventData> DragEnded { get; set; } = new();

    /// <summary>Raised whenever the drag or the glide moves the content.</summary>
    [ContentIgnore]
    public UiEvent<Vector2> OnValueChanged { get; set; } = new();

    public virtual void OnPointerDown(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        Velocity = Vector2.Zero;
        DragBegan.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (Content == null)
            return;
        var delta = ToContentUnits(eventData.Delta);
        Move(delta);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
            Velocity = Vector2.Lerp(Velocity, delta / dt, 0.5f);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        if (!Inertia)
            Velocity = Vector2.Zero;
        DragEnded.Invoke(eventData);
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    protected internal sealed override void OnEnable() => Runtime.UI.Register(this);

    protected internal sealed override void OnDisable()
    {
        Runtime.UI.Unregister(this);
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    internal void Tick(float unscaledDelta)
    {
        if (IsDragging || !Inertia || Content == null || Velocity == Vector2.Zero || unscaledDelta <= 0f)
            return;
        Velocity *= MathF.Pow(DecelerationRate, unscaledDelta);
        if (Velocity.LengthSquared() < 1f)
        {
            Velocity = Vector2.Zero;
            return;
        }
        Move(Velocity * unscaledDelta);
    }

    private void Move(Vector2 delta)
    {
        if (!Horizontal)
            delta.X = 0f;
        if (!Vertical)
            delta.Y = 0f;
        if (delta == Vector2.Zero || Content == null)
            return;
        Content.AnchoredPosition += delta;
        OnValueChanged.Invoke(Content.AnchoredPosition);
    }

    private Vector2 ToContentUnits(Vector2 screenDelta)
    {
        var s = Content?.Parent?.LossyScale ?? Vector3.One;
        return new Vector2(screenDelta.X / MathF.Max(1e-6f, MathF.Abs(s.X)), screenDelta.Y / MathF.Max(1e-6f, MathF.Abs(s.Y)));
    }
}
