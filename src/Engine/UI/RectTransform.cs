using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>Transform of a UI element: anchors, pivot and size inside its parent's rectangle.</summary>
public class RectTransform : Transform
{
    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }
}
