using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>What a text field accepts.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Shown as dots.</summary>
    Password,
}

/// <summary>
/// A one-line text field: a press focuses it, typed text goes in, Backspace takes the last character out,
/// Enter (or a press elsewhere) ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>The text typed.</summary>
    public string Value = "";

    /// <summary>The label showing the text.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;

    /// <summary>The most characters (0: no limit).</summary>
    public int CharacterLimit;

    public ContentType ContentType = ContentType.Standard;

    /// <summary>After every change of the text.</summary>
    public UiEvent<string> OnValueChanged = new();

    /// <summary>When the edit ends.</summary>
    public UiEvent<string> OnEndEdit = new();

    /// <summary>True while typing goes into it.</summary>
    [NonCopied]
    public bool IsFocused;

    /// <summary>Sets the text without firing events.</summary>
    public void SetTextWithoutNotify(string value) => Value = value ?? "";

    /// <summary>Sets the text and fires <see cref="OnValueChanged"/> when it changed.</summary>
    public void SetText(string value)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == Value) return;
        Value = value;
        OnValueChanged.Invoke(value, OnError);
    }

    /// <summary>Appends what the field accepts of <paramref name="typed"/>.</summary>
    public void Type(string typed)
    {
        if (typed.Length == 0) return;
        var sb = new System.Text.StringBuilder(Value);
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (!Accepts(c, sb)) continue;
            sb.Append(c);
        }
        SetText(sb.ToString());
    }

    private bool Accepts(char c, System.Text.StringBuilder sofar) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0) || ((c == '.' || c == ',') && !sofar.ToString().Contains('.') && !sofar.ToString().Contains(',')),
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => true,
    };

    /// <summary>Takes the last character out.</summary>
    public void Backspace()
    {
        if (Value.Length > 0) SetText(Value[..^1]);
    }

    /// <summary>What the field shows: the text (dots for passwords).</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string('•', Value.Length) : Value;

    internal void Focus() => IsFocused = true;

    internal void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(Value, OnError);
    }

    protected internal override void OnDisable()
    {
        IsFocused = false;
        base.OnDisable();
    }
}
