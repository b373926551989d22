using DuasRodas.Platform.Input;

namespace DuasRodas.Game.frontend;

/// <summary>Where an action can be used: its keys may repeat only in a context it never shares.</summary>
public enum ControlContext
{
    Riding,
    OnFoot,

    /// <summary>Riding and on foot both: its keys clash with every other action.</summary>
    Everywhere,
}

/// <summary>Which of an action's three inputs a binding sets.</summary>
public enum BindSlot
{
    Key,
    AltKey,
    Pad,
}

/// <summary>
/// One thing the player can do, with the label the controls screen shows and its default keyboard keys and game-pad
/// button (<see cref="Key.None"/> for none). <see cref="Id"/> is saved, so it never changes.
/// </summary>
public sealed record ControlAction(string Id, string Label, ControlContext Context, Key DefaultKey, Key DefaultAltKey, Key DefaultPad)
{
    public Key Default(BindSlot slot) => slot switch
    {
        BindSlot.Key => DefaultKey,
        BindSlot.AltKey => DefaultAltKey,
        _ => DefaultPad,
    };

    /// <summary>True when the two actions can be used at the same time, so they must not share an input.</summary>
    public bool SharesContextWith(ControlAction other) =>
        Context == ControlContext.Everywhere || other.Context == ControlContext.Everywhere || Context == other.Context;
}
