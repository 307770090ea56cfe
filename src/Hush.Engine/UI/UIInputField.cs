namespace Hush.Engine;

public enum InputContentType
{
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
}

/// <summary>
/// An editable text. A press on it focuses it, a press anywhere else or Enter ends editing.
/// Typed characters are appended and '\b' deletes the last one; characters the content type
/// does not allow, control characters, and anything past CharacterLimit are dropped. Every
/// change of Text (typed or set by code) raises OnValueChanged once the field has been created.
/// </summary>
public sealed class UIInputField : Behaviour
{
    string _text = "";

    public UIText? TextComponent;
    /// <summary>Shown instead of the text while it is empty.</summary>
    public UIText? Placeholder;
    public InputContentType ContentType = InputContentType.Standard;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;
    public bool Interactable = true;
    public Signal OnValueChanged = new();

    public bool IsFocused { get; internal set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Refresh();
            if (_created) OnValueChanged.Invoke();
        }
    }

    public override void OnCreate() => Refresh();

    public override void OnDisable() => IsFocused = false;

    /// <summary>Applies typed text: '\b' is backspace, '\n' or '\r' ends editing.</summary>
    public void Type(string typed)
    {
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (_text.Length == 0) continue;
                int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
                Text = _text[..^cut];
            }
            else if (c is '\n' or '\r')
            {
                IsFocused = false;
                return;
            }
            else if (Accepts(c)) Text = _text + c;
        }
    }

    bool Accepts(char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0),
            _ => true,
        };
    }

    void Refresh()
    {
        if (TextComponent.IsAlive()) TextComponent!.Text = _text;
        if (Placeholder.IsAlive() && Placeholder!.Entity != Entity) Placeholder.Entity.SetActive(_text.Length == 0);
    }
}
