using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>Overrides how a layout group treats this child: left out, or a preferred size (negative = its own size).</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    protected internal sealed override void OnEnable()
    {
        if (Transform is RectTransform rt)
            rt.LayoutElement = this;
    }

    protected internal sealed override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.LayoutElement == this)
            rt.LayoutElement = null;
    }
}
