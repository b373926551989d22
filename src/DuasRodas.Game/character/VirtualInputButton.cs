using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.character;

/// <summary>
/// Feeds an on-screen button into the virtual input: while its control is held the named virtual button is held,
/// and the named virtual axis (if any) reads 1. Bound to the press and release of an interface button, whose own
/// keys then hold it too.
/// </summary>
public sealed class VirtualInputButton : Behaviour
{
    /// <summary>The virtual button held while pressed; empty: none.</summary>
    public string buttonName = "";

    /// <summary>The virtual axis that reads 1 while pressed and 0 otherwise; empty: none.</summary>
    public string axisName = "";

    private bool _held;

    protected override void OnEnable()
    {
        // Registered up front, so readers find the names (at 0 and not held) before the first press.
        var vi = Engine.VirtualInput;
        if (buttonName.Length > 0) vi.RegisterButton(buttonName);
        if (axisName.Length > 0) vi.RegisterAxis(axisName);
    }

    /// <summary>Press of the control.</summary>
    public void OnPointerDown()
    {
        if (_held) return;
        _held = true;
        var vi = Engine.VirtualInput;
        if (buttonName.Length > 0) vi.PressButton(buttonName);
        if (axisName.Length > 0) vi.SetAxis(axisName, 1f);
    }

    /// <summary>Release of the control.</summary>
    public void OnPointerUp()
    {
        if (!_held) return;
        _held = false;
        var vi = Engine.VirtualInput;
        if (buttonName.Length > 0) vi.ReleaseButton(buttonName);
        if (axisName.Length > 0) vi.SetAxis(axisName, 0f);
    }

    // A control hidden while held (the on-foot controls hide when the rider gets on the bike) must not stay held.
    protected override void OnDisable() => OnPointerUp();
}
