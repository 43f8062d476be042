using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>Clips the drawing and the pointer of the children to this rectangle (axis-aligned).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the object's own graphic is drawn (false: it only clips).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    protected internal sealed override void OnEnable()
    {
        if (Transform is RectTransform rt)
            rt.Mask = this;
    }

    protected internal sealed override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Mask == this)
            rt.Mask = null;
    }
}
