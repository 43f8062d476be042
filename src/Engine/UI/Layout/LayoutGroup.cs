using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>
/// Places the active children of its rectangle in a row or a column. Children are anchored to the top-left;
/// with ChildControl the group also sets their size (equal shares when ChildForceExpand, else their preferred
/// or current size); with ChildForceExpand alone each child sits in an equal cell.
/// </summary>
public abstract class LayoutGroup : Component
{
    private bool dirty = true;

    public RectOffset Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }

    /// <summary>Asks for a new arrangement at the next UI pass.</summary>
    public void MarkDirty() => dirty = true;

    protected internal sealed override void OnEnable()
    {
        if (Transform is RectTransform rt)
            rt.LayoutGroup = this;
        dirty = true;
    }

    protected internal sealed override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.LayoutGroup == this)
            rt.LayoutGroup = null;
    }

    /// <summary>Positions the children now (the UI pass calls it top-down; it writes only what changed).</summary>
    public void Arrange()
    {
        dirty = false;
        if (Transform is not RectTransform self)
            return;
        var rect = self.Rect;
        var vertical = IsVertical;
        var pad = Padding;
        var innerMain = vertical ? rect.Height - pad.Top - pad.Bottom : rect.Width - pad.Left - pad.Right;
        var innerCross = vertical ? rect.Width - pad.Left - pad.Right : rect.Height - pad.Top - pad.Bottom;
        var controlMain = vertical ? ChildControlHeight : ChildControlWidth;
        var controlCross = vertical ? ChildControlWidth : ChildControlHeight;
        var expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;
        var align = TextAnchorMath.Fraction(ChildAlignment);
        // Along a column the main axis runs downward, so its alignment counts from the top.
        var alignMain = vertical ? 1f - align.Y : align.X;
        var alignCross = vertical ? align.X : 1f - align.Y;

        var n = 0;
        var total = 0f;
        for (var i = 0; i < self.ChildCount; i++)
        {
            if (Laid(self.GetChild(i)) is { } c)
            {
                n++;
                total += PreferredMain(c, vertical);
            }
        }
        if (n == 0)
            return;
        var share = (innerMain - Spacing * (n - 1)) / n;
        var sizes = controlMain && expandMain ? share * n : total;
        var cursor = expandMain ? 0f : (innerMain - sizes - Spacing * (n - 1)) * alignMain;
        for (var i = 0; i < self.ChildCount; i++)
        {
            if (Laid(self.GetChild(i)) is not { } c)
                continue;
            var main = controlMain && expandMain ? share : PreferredMain(c, vertical);
            var cell = expandMain ? share : main;
            var cross = controlCross && expandCross ? innerCross : PreferredCross(c, vertical);
            var offMain = cursor + (cell - main) * alignMain;
            var offCross = (innerCross - cross) * alignCross;
            cursor += cell + Spacing;

            // Offsets from the top-left inner corner, y growing downward.
            var left = pad.Left + (vertical ? offCross : offMain);
            var top = pad.Top + (vertical ? offMain : offCross);
            var size = vertical ? new Vector2(cross, main) : new Vector2(main, cross);
            var pivot = c.Pivot;
            c.AnchorMin = new Vector2(0f, 1f);
            c.AnchorMax = new Vector2(0f, 1f);
            c.SizeDelta = size;
            c.AnchoredPosition = new Vector2(left + size.X * pivot.X, -top - size.Y * (1f - pivot.Y));
        }
    }

    internal bool IsDirty => dirty;

    private static RectTransform? Laid(Transform t) =>
        t is RectTransform rt && rt.GameObject.ActiveSelf && rt.LayoutElement is not { IgnoreLayout: true } ? rt : null;

    private static float PreferredMain(RectTransform c, bool vertical) => vertical ? PreferredHeight(c) : PreferredWidth(c);

    private static float PreferredCross(RectTransform c, bool vertical) => vertical ? PreferredWidth(c) : PreferredHeight(c);

    private static float PreferredWidth(RectTransform c) =>
        c.LayoutElement is { PreferredWidth: >= 0f } e ? e.PreferredWidth : c.Rect.Width;

    private static float PreferredHeight(RectTransform c) =>
        c.LayoutElement is { PreferredHeight: >= 0f } e ? e.PreferredHeight : c.Rect.Height;
}
