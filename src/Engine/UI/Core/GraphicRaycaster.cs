using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>Lets the pointer reach the widgets of the canvas on the same object; disable it to switch the canvas's input off.</summary>
public sealed class GraphicRaycaster : Component
{
    protected internal sealed override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
            canvas.Raycaster = this;
    }
}
