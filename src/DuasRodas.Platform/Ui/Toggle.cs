using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>An on/off switch: a click flips it and shows or hides its check mark.</summary>
public sealed class Toggle : Selectable
{
    public bool IsOn;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic;

    /// <summary>Toggles of one group exclude each other.</summary>
    public ToggleGroup? Group;

    public UiEvent<bool> OnValueChanged = new();

    /// <summary>Sets the state and fires <see cref="OnValueChanged"/> when it changed.</summary>
    public void SetIsOn(bool value)
    {
        if (IsOn == value) return;
        if (!value && Group is { AllowSwitchOff: false } && Group.ActiveToggle() == this) return;
        IsOn = value;
        if (value) Group?.NotifyOn(this);
        OnValueChanged.Invoke(value, OnError);
    }

    public void SetIsOnWithoutNotify(bool value) => IsOn = value;

    protected override void OnClicked() => SetIsOn(!IsOn);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>Whether the on toggle may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff;

    [NonCopied]
    internal readonly List<Toggle> Toggles = [];

    public void Register(Toggle toggle)
    {
        if (!Toggles.Contains(toggle)) Toggles.Add(toggle);
        toggle.Group = this;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in Toggles)
            if (t.IsOn) return t;
        return null;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in Toggles)
            if (t != on && t.IsOn)
            {
                t.IsOn = false;
                t.OnValueChanged.Invoke(false);
            }
    }
}
