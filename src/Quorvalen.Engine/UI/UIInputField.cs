namespace Quorvalen.Engine;

/// <summary>A one-line text entry. Pressing it gives it the keyboard; Enter submits, Escape leaves it.</summary>
public sealed class UIInputField : UIGraphic
{
    private string text = "";
    private string placeholder = "";
    private float fontSize = 28;
    private Color4 textColor = Color4.Black;
    private bool isFocused;

    public string Text
    {
        get => text;
        set => SetLookText(ref text, value);
    }

    public string Placeholder
    {
        get => placeholder;
        set => SetLookText(ref placeholder, value);
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public float FontSize
    {
        get => fontSize;
        set => SetLookValue(ref fontSize, value);
    }

    public Color4 TextColor
    {
        get => textColor;
        set => SetLookValue(ref textColor, value);
    }

    /// <summary>True while typed text goes into this field.</summary>
    public bool IsFocused
    {
        get => isFocused;
        internal set => SetLookValue(ref isFocused, value);
    }

    /// <summary>Which typed characters the field takes; null takes every printable one.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    /// <summary>Runs with a typed character the filter refused.</summary>
    public event Action<char>? Refused;

    /// <summary>Runs with the text when Enter is pressed in the field.</summary>
    public event Action<string>? Submitted;

    /// <summary>Runs after each change of the text.</summary>
    public event Action<string>? Changed;

    public void Focus() => Runtime.Ui.Focus(this);

    /// <summary>Takes the keyboard away from this field if it has it.</summary>
    public void Blur()
    {
        if (IsFocused)
            Runtime.Ui.Focus(null);
    }

    internal void Type(char c)
    {
        if (char.IsControl(c))
            return;
        if (CharacterFilter is { } accepts && !accepts(c))
        {
            Refused?.Invoke(c);
            return;
        }

        if (CharacterLimit > 0 && Text.Length >= CharacterLimit)
            return;
        Text += c;
        Changed?.Invoke(Text);
    }

    internal void Backspace()
    {
        if (Text.Length == 0)
            return;
        Text = Text[..^1];
        Changed?.Invoke(Text);
    }

    internal void Submit() => Submitted?.Invoke(Text);

    protected internal override Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (UIInputField)base.CloneFor(target, map);
        copy.Submitted = null;
        copy.Changed = null;
        copy.Refused = null;
        copy.isFocused = false;
        return copy;
    }
}
