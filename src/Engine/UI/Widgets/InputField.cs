using Palmstorm.Engine.Content;
using Palmstorm.Engine.Input;

namespace Palmstorm.Engine.UI;

/// <summary>
/// A one-line text input: a click focuses it, typed characters are appended (filtered by <see cref="ContentType"/>,
/// up to <see cref="CharacterLimit"/>), Backspace deletes, Enter or a press elsewhere ends editing.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set => SetText(value ?? string.Empty, true);
    }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    [ContentIgnore]
    public UiEvent<string> OnValueChanged { get; set; } = new();

    [ContentIgnore]
    public UiEvent<string> OnEndEdit { get; set; } = new();

    [ContentIgnore]
    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            Focus();
    }

    public void Focus()
    {
        if (IsFocused)
            return;
        IsFocused = true;
        Runtime.UI.SetFocus(this);
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void Unfocus()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        Runtime.UI.SetFocus(null);
        OnEndEdit.Invoke(text);
    }

    protected override void OnSelectableEnabled() => RefreshLabel();

    protected override void OnSelectableDisabled() => Unfocus();

    /// <summary>Applies this frame's keys (the UI pass calls it while focused).</summary>
    internal void ProcessKeys(InputState input)
    {
        var current = text;
        var typed = input.TypedText;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (!Accepts(c, current.Length))
                continue;
            if (CharacterLimit > 0 && current.Length >= CharacterLimit)
                break;
            current += c;
        }
        if (input.GetKeyDown(Key.Backspace) && current.Length > 0)
            current = current[..^1];
        if (!ReferenceEquals(current, text))
            SetText(current, true);
        if (input.GetKeyDown(Key.Enter))
            Unfocus();
    }

    private bool Accepts(char c, int position) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (string.Equals(value, text, StringComparison.Ordinal))
            return;
        text = value;
        RefreshLabel();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    private void RefreshLabel()
    {
        if (TextComponent != null)
            TextComponent.Content = text;
        if (Placeholder != null)
            Placeholder.Enabled = text.Length == 0;
    }
}
