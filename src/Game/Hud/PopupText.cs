using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Hud;

/// <summary>A short text that pops up in a colour and fades, for hit and reward feedback.</summary>
public sealed class PopupText : Component
{
    /// <summary>The state the pop-up plays; the pop is drawn with tweens rather than clips.</summary>
    public const string PopupState = "Popup";

    public Text? popupText;

    public float holdTime = 0.45f;

    protected override void Awake()
    {
        popupText ??= GetComponent<Text>();
        if (popupText != null)
            popupText.Alpha = 0f;
    }

    public void SetPopup(string text, Color color)
    {
        if (popupText == null)
            return;
        popupText.Content = text;
        popupText.Color = color;
        UiPop.Play(popupText, 1f, holdTime, null);
    }
}
