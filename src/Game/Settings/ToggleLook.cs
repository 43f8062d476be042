using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Settings;

/// <summary>
/// Shows a switch's state as a word and a colour. The settings panel sets its toggles without notifying, so the
/// look follows the toggle's state each frame (a word and a colour only change when the state does).
/// </summary>
public sealed class ToggleLook : Component
{
    public Toggle? toggle;
    public Text? label;
    public Image? background;
    public string tickedText = "关";
    public string untickedText = "开";
    public Color tickedColor = new(0.6f, 0.63f, 0.7f);
    public Color untickedColor = new(0.2f, 0.78f, 0.35f);

    private bool shown;
    private bool known;

    protected override void LateUpdate()
    {
        if (toggle == null)
            return;
        var ticked = toggle.IsOn;
        if (known && ticked == shown)
            return;
        known = true;
        shown = ticked;
        if (label != null)
            label.Content = ticked ? tickedText : untickedText;
        if (background != null)
            background.Color = ticked ? tickedColor : untickedColor;
    }
}
