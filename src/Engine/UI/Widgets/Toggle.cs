using Palmstorm.Engine.Content;

namespace Palmstorm.Engine.UI;

/// <summary>An on/off switch. Setting <see cref="IsOn"/> from code also raises <see cref="OnValueChanged"/>
/// (use <see cref="SetIsOnWithoutNotify"/> to stay quiet); <see cref="Graphic"/> shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Replaceable: assigning a new event drops the old listeners.</summary>
    [ContentIgnore]
    public UiEvent<bool> OnValueChanged { get; set; } = new();

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Graphic != null)
            Graphic.Enabled = value;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            IsOn = !IsOn;
    }

    protected override void OnSelectableEnabled()
    {
        if (Graphic != null)
            Graphic.Enabled = isOn;
    }
}
