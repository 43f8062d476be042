using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>
/// Transform of a UI element: anchors, pivot and size inside its parent's rectangle. Anchored positions and
/// sizes are in canvas units; the world position is the pivot in screen pixels (y up), because the canvas
/// root carries the scale factor. Layout is recomputed when a setting changes and on each UI pass when the
/// parent's rectangle or the parent itself changed.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private Rect rect = new(-50f, -50f, 100f, 100f);
    private Vector2 writtenLocal;
    private bool writing;
    private RectTransform? laidOutParent;
    private int parentRectVersion = -1;

    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    /// <summary>Increments whenever <see cref="Rect"/> changes size or origin (children depend on it).</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Size minus the size the anchors span (equals the size when both anchors are one point).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Pivot position relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size => Rect.Size;

    internal Graphic? Graphic { get; set; }

    internal CanvasGroup? Group { get; set; }

    internal Mask? Mask { get; set; }

    internal LayoutGroup? LayoutGroup { get; set; }

    internal Canvas? Canvas { get; set; }

    internal LayoutElement? LayoutElement { get; set; }

    internal Selectable? Selectable { get; set; }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        if (axis == Axis.Horizontal)
            d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else
            d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors at the corners, no size delta, no offset.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Recalculate();
    }

    /// <summary>Writes the four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in screen pixels (y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>True when a screen point (pixels, y up) lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Screen point to a point in this rectangle's local units (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse))
            return Vector2.Zero;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Brings this rectangle up to date with its parent's (called top-down by the UI pass).</summary>
    internal void EnsureLayout()
    {
        var p = Parent as RectTransform;
        if (Canvas != null && Canvas.IsRootCanvas)
            return;
        if (p != laidOutParent || (p != null && p.RectVersion != parentRectVersion))
            Recalculate();
    }

    /// <summary>Root canvases place themselves over the screen.</summary>
    internal void SetAsScreenRoot(Vector2 screenSize, float scale)
    {
        var size = screenSize / scale;
        var newRect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = screenSize * 0.5f;
        var scale3 = new Vector3(scale, scale, 1f);
        if (LocalScale != scale3)
            LocalScale = scale3;
        WriteLocal(anchoredPosition);
        if (newRect != rect)
        {
            rect = newRect;
            RectVersion++;
        }
    }

    protected override void WorldChanged()
    {
        // Code that moves a rect transform through its local or world position moves its anchored position.
        if (writing)
            return;
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local != writtenLocal)
        {
            anchoredPosition += local - writtenLocal;
            writtenLocal = local;
        }
    }

    protected override void SiblingOrderChanged()
    {
        if (LayoutGroup != null)
            LayoutGroup.MarkDirty();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        Recalculate();
    }

    private Rect ParentRect()
    {
        if (Parent is RectTransform p)
        {
            p.EnsureLayout();
            return p.rect;
        }
        return new Rect(0f, 0f, 0f, 0f);
    }

    private void Recalculate()
    {
        if (Canvas != null && Canvas.IsRootCanvas)
            return;
        var p = Parent as RectTransform;
        var pr = ParentRect();
        laidOutParent = p;
        parentRectVersion = p?.RectVersion ?? 0;
        var aMin = pr.Min + pr.Size * anchorMin;
        var aMax = pr.Min + pr.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (newRect != rect)
        {
            rect = newRect;
            RectVersion++;
            if (LayoutGroup != null)
                LayoutGroup.MarkDirty();
        }
        WriteLocal(reference + anchoredPosition);
    }

    private void WriteLocal(Vector2 local)
    {
        var lp = LocalPosition;
        if (lp.X == local.X && lp.Y == local.Y)
        {
            writtenLocal = local;
            return;
        }
        writing = true;
        writtenLocal = local;
        LocalPosition = new Vector3(local, lp.Z);
        writing = false;
    }
}
