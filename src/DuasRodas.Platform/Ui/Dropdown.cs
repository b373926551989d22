using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// A choice among options: a click opens the list under it (over it when there is no room below), a click on an
/// option picks it. Its key moves to the next option.
/// </summary>
public sealed class Dropdown : Selectable
{
    public List<string> Options = [];

    /// <summary>The index of the chosen option.</summary>
    public int Value;

    /// <summary>The label showing the chosen option.</summary>
    public Text? CaptionText;

    /// <summary>The height of an option in the open list, in reference pixels.</summary>
    public float ItemHeight = 40f;

    /// <summary>The font size of the options, in reference pixels.</summary>
    public float ItemFontSize = 22f;

    /// <summary>When the chosen option changes.</summary>
    public UiEvent<int> OnValueChanged = new();

    /// <summary>True while the option list is open.</summary>
    [NonCopied]
    public bool IsExpanded;

    /// <summary>Chooses an option (clamped) and fires <see cref="OnValueChanged"/> when it changed.</summary>
    public void SetValue(int value)
    {
        if (Options.Count == 0) return;
        value = System.Math.Clamp(value, 0, Options.Count - 1);
        RefreshCaption(value);
        if (value == Value) return;
        Value = value;
        OnValueChanged.Invoke(value, OnError);
    }

    public void SetValueWithoutNotify(int value)
    {
        Value = Options.Count == 0 ? 0 : System.Math.Clamp(value, 0, Options.Count - 1);
        RefreshCaption(Value);
    }

    /// <summary>Shows the chosen option on the caption.</summary>
    public void RefreshCaption(int? value = null)
    {
        int v = value ?? Value;
        if (CaptionText is not null && v >= 0 && v < Options.Count) CaptionText.Value = Options[v];
    }

    public void Show() => IsExpanded = Options.Count > 0;

    public void Hide() => IsExpanded = false;

    /// <summary>Where option <paramref name="index"/> of the open list is on a screen, in pixels.</summary>
    public Rect OptionRect(int index, float scale, Rect screen)
    {
        var r = RectTransform.ScreenRect;
        float h = ItemHeight * scale;
        float total = h * Options.Count;
        bool below = r.YMax + total <= screen.YMax || r.Y - total < screen.Y;
        float top = below ? r.YMax : r.Y - total;
        return new Rect(r.X, top + index * h, r.Width, h);
    }

    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnClicked()
    {
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void OnKeyStep()
    {
        if (Options.Count > 0) SetValue((Value + 1) % Options.Count);
    }

    protected internal override void OnDisable()
    {
        IsExpanded = false;
        base.OnDisable();
    }
}
