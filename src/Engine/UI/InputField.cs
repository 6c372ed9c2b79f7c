namespace Engine.UI;

/// <summary>
/// A one-line (or multi-line) text input. Selecting it (a press) focuses it; while focused the characters
/// typed this frame (<see cref="Input.InputString"/>) are inserted at the end, backspace removes the last one,
/// return ends the edit on a single-line field. <see cref="OnValidateInput"/> may change or refuse ('\0') each
/// character; with several handlers the last one's answer counts.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    private string _text = string.Empty;
    private bool _focused;

    /// <summary>The text component showing the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Maximum number of characters, 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool MultiLine { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>Validator: (text so far, insert index, typed char) to the char to insert, '\0' to refuse.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, false);

    public void ActivateInputField()
    {
        if (IsInteractable() && !_focused)
        {
            _focused = true;
            EventSystem.Current?.SetSelectedObject(SceneObject);
        }
    }

    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }

        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable())
        {
            _focused = true;
        }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public virtual void OnSubmit(BaseEventData eventData) => ActivateInputField();

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused || ReadOnly)
        {
            return;
        }

        var typed = Input.InputString;
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            RemoveLast();
        }

        foreach (char c in typed)
        {
            if (c == '\b')
            {
                RemoveLast();
            }
            else if ((c == '\n' || c == '\r') && !MultiLine)
            {
                DeactivateInputField();
                eventData?.EventSystem?.SetSelectedObject(null);
                return;
            }
            else
            {
                Append(c);
            }
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateLabel();
    }

    private void RemoveLast()
    {
        if (_text.Length > 0)
        {
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            SetText(_text[..^cut], true);
        }
    }

    private void Append(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return;
        }

        if (char.IsControl(c) && c != '\n')
        {
            return;
        }

        if (OnValidateInput is { } validate)
        {
            c = validate(_text, _text.Length, c);
        }

        if (c != '\0')
        {
            SetText(_text + c, true);
        }
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        UpdateLabel();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateLabel()
    {
        if (TextComponent is { } t)
        {
            t.TextValue = _text;
        }

        if (Placeholder is { } p)
        {
            p.Enabled = _text.Length == 0;
        }
    }
}
