using System.Globalization;

namespace Scenery.UI;

public enum LineType
{
    /// <summary>Enter ends the edit.</summary>
    SingleLine,

    /// <summary>Enter adds a new line.</summary>
    MultiLineNewline,
}

/// <summary>
/// An editable line of text. A press selects it; the host's typed text and backspace then edit the end of
/// the text; enter (on a single line) or a press elsewhere ends the edit and calls <see cref="OnEndEdit"/>.
/// The placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IKeyboardHandler
{
    private string _text = "";

    /// <summary>The element that shows the text.</summary>
    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public LineType LineType { get; set; } = LineType.SingleLine;

    public bool ReadOnly { get; set; }

    public bool IsFocused { get; private set; }

    public UIEvent<string> OnValueChanged { get; private set; } = new();

    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var old = _text;
            SetTextWithoutNotify(value);
            if (_text != old)
            {
                OnValueChanged.Invoke(_text);
            }
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        value ??= "";
        if (LineType == LineType.SingleLine)
        {
            value = value.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        }

        if (CharacterLimit > 0)
        {
            var info = new StringInfo(value);
            if (info.LengthInTextElements > CharacterLimit)
            {
                value = info.SubstringByTextElements(0, CharacterLimit);
            }
        }

        _text = value;
        Show();
    }

    /// <summary>Takes the keyboard, as a press on the field does.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable)
        {
            EventSystem.For(Engine).SetSelected(this);
        }
    }

    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            EventSystem.For(Engine).SetSelected(null);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect() => IsFocused = IsInteractable && !ReadOnly;

    public void OnDeselect()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public void OnTextInput(string text)
    {
        if (IsFocused)
        {
            Text = _text + text;
        }
    }

    public void OnBackspace()
    {
        if (!IsFocused || _text.Length == 0)
        {
            return;
        }

        // Remove the last whole character, not half of a surrogate pair or combining sequence.
        var info = new StringInfo(_text);
        Text = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    public void OnSubmit()
    {
        if (!IsFocused)
        {
            return;
        }

        if (LineType == LineType.MultiLineNewline)
        {
            Text = _text + "\n";
        }
        else
        {
            DeactivateInputField();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void Show()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = _text;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}
