namespace Palmstorm.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when the pointer is released over the button that it pressed.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Content.ContentIgnore]
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
