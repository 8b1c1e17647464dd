namespace Stackline.Engine;

/// <summary>
/// A single-line text input: a press focuses it; typed characters insert at the caret, Backspace and Delete
/// remove, Left/Right/Home/End move the caret, Control+V pastes (line breaks dropped), Enter ends the edit.
/// Shows its text (or the placeholder) in the <see cref="TextComponent"/>, with a caret while focused.
/// </summary>
public sealed class TextInput : Selectable
{
    private string _value = string.Empty;

    public Text? TextComponent { get; set; }

    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Shown once per character in place of the text (a password, a token); '\0' shows the text itself.</summary>
    public char MaskCharacter { get; set; }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public int CaretPosition { get; private set; }

    public bool IsFocused => Engine.Pointer.Focused == this;

    public EngineEvent<string> OnValueChanged { get; } = new();

    public EngineEvent<string> OnEndEdit { get; } = new();

    public string Value
    {
        get => _value;
        set
        {
            SetValue(value ?? string.Empty);
            CaretPosition = _value.Length;
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        BeginEdit();
    }

    /// <summary>Takes the typing, the caret at the end (a press does this, and a keyboard focus arriving).</summary>
    public void BeginEdit()
    {
        if (IsInteractable() && !IsFocused)
        {
            Engine.Pointer.Focused = this;
            CaretPosition = _value.Length;
        }
    }

    /// <summary>Lets go of the typing and reports the text, once (Enter does this, and a keyboard focus leaving).</summary>
    public void EndEdit()
    {
        if (IsFocused)
        {
            Engine.Pointer.Focused = null;
            OnEndEdit.Invoke(_value);
        }
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (IsFocused && IsInteractable())
        {
            ReadKeyboard(Engine.Keyboard);
        }

        Show();
    }

    private void ReadKeyboard(Keyboard keyboard)
    {
        foreach (var key in keyboard.PressedThisFrame)
        {
            switch (key)
            {
                case Key.Backspace when CaretPosition > 0:
                    CaretPosition--;
                    SetValue(_value.Remove(CaretPosition, 1));
                    break;
                case Key.Delete when CaretPosition < _value.Length:
                    SetValue(_value.Remove(CaretPosition, 1));
                    break;
                case Key.Left:
                    CaretPosition = Math.Max(0, CaretPosition - 1);
                    break;
                case Key.Right:
                    CaretPosition = Math.Min(_value.Length, CaretPosition + 1);
                    break;
                case Key.Home:
                    CaretPosition = 0;
                    break;
                case Key.End:
                    CaretPosition = _value.Length;
                    break;
                case Key.V when keyboard.ControlHeld:
                    Insert(Engine.InputSource.GetClipboardText().Replace("\r", string.Empty).Replace("\n", string.Empty));
                    break;
                case Key.Enter:
                    EndEdit();
                    break;
            }
        }

        if (!keyboard.ControlHeld && keyboard.TypedThisFrame.Count > 0)
        {
            Insert(string.Concat(keyboard.TypedThisFrame));
        }
    }

    private void Insert(string text)
    {
        if (CharacterLimit > 0)
        {
            text = text[..Math.Min(text.Length, Math.Max(0, CharacterLimit - _value.Length))];
        }

        if (text.Length == 0)
        {
            return;
        }

        SetValue(_value.Insert(CaretPosition, text));
        CaretPosition += text.Length;
    }

    private void SetValue(string value)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        CaretPosition = Math.Min(CaretPosition, value.Length);
        if (value == _value)
        {
            return;
        }

        _value = value;
        OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (TextComponent == null)
        {
            return;
        }

        // The caret blinks twice a second while focused.
        var caret = IsFocused && ((long)(Engine.Time.UnscaledTime * 2) % 2 == 0);
        var shown = MaskCharacter == '\0' ? _value : new string(MaskCharacter, _value.Length);
        TextComponent.Value = _value.Length == 0 && !IsFocused ? Placeholder
            : caret ? shown.Insert(CaretPosition, "|")
            : shown;
    }
}
