namespace Qentor.Engine;

public enum InputContentType
{
    Standard,

    /// <summary>Digits and a leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point and a leading minus sign.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text box. A click focuses it (it becomes the event system's selected object); while focused
/// it takes the characters the event system's text source delivers, appending at the end, Backspace
/// removing the last character. Submit (Enter), a press elsewhere, or <see cref="DeactivateInputField"/>
/// ends the edit and raises <see cref="OnEndEdit"/>; Cancel (Escape) first restores the text it had when focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string text = string.Empty;
    private string textAtFocus = string.Empty;
    private int characterLimit;

    /// <summary>Raised with the new text whenever it changes, typed or set.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text after an edit ended by Submit (Enter), which the game then never sees as a key.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown instead while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters kept; 0 means no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Text = text;
        }
    }

    /// <summary>True while the field takes typed characters.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The text; null becomes empty, and it is cut to <see cref="CharacterLimit"/>. Setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, sendCallback: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>Focuses the field (and selects it in the current event system).</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject)
        {
            es.SetSelectedGameObject(GameObject);
        }
        if (!IsFocused)
        {
            IsFocused = true;
            textAtFocus = text;
            Refresh();
        }
    }

    /// <summary>Ends the edit if the field is focused, raising <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject)
        {
            es.SetSelectedGameObject(null);
        }
        Refresh();
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
        {
            ActivateInputField();
        }
    }

    public void OnSelect(BaseEventData eventData) => ActivateInputField();

    public void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    internal void ProcessTyping(string typed, TextEditKeys keys)
    {
        if (!IsFocused)
        {
            return;
        }
        if ((keys & TextEditKeys.Cancel) != 0)
        {
            Text = textAtFocus;
            DeactivateInputField();
            return;
        }
        var s = text;
        if ((keys & TextEditKeys.Backspace) != 0 && s.Length > 0)
        {
            s = s[..^1];
        }
        foreach (char c in typed)
        {
            if (c == TextInput.Backspace)
            {
                s = s.Length > 0 ? s[..^1] : s;
            }
            else if (Accepts(s, c))
            {
                s += c;
            }
        }
        Text = s;
        if ((keys & TextEditKeys.Submit) != 0)
        {
            DeactivateInputField();
            OnSubmit.Invoke(text);
        }
    }

    private bool Accepts(string current, char c)
    {
        if (char.IsControl(c) || (characterLimit > 0 && current.Length >= characterLimit))
        {
            return false;
        }
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
            _ => true,
        };
    }

    private void SetText(string? value, bool sendCallback)
    {
        var v = value ?? string.Empty;
        if (characterLimit > 0 && v.Length > characterLimit)
        {
            v = v[..characterLimit];
        }
        bool changed = v != text;
        text = v;
        Refresh();
        if (changed && sendCallback)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void Refresh()
    {
        if (TextComponent is { } label && label)
        {
            label.Text = text;
        }
        if (Placeholder is { } ph && ph)
        {
            ph.Enabled = text.Length == 0 && !IsFocused;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }
}
