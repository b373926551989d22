using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>Gives the on-screen control on its object the keys and pad button of an action, and follows later changes.</summary>
public sealed class BoundControl : Behaviour
{
    /// <summary>The action's id in <see cref="ControlBindings.Actions"/>.</summary>
    public string action = "";

    /// <summary>Keys the control keeps whatever the binding (none by default).</summary>
    public Key[] fixedKeys = [];

    /// <summary>When set, the control's text is this with the action's first key after it: "Descer (F)".</summary>
    public string? label;

    private int _version = -1;

    /// <summary>Puts the action's inputs on <paramref name="control"/> now and keeps them up to date.</summary>
    public static BoundControl Attach(Selectable control, ControlBindings bindings, string action, params Key[] fixedKeys)
    {
        var b = control.GameObject.AddComponent(new BoundControl { action = action, fixedKeys = fixedKeys });
        b.Apply(control, bindings);
        return b;
    }

    protected override void Update()
    {
        var bindings = ControlBindings.For(Engine);
        if (bindings.Version != _version && GetComponent<Selectable>() is { } s) Apply(s, bindings);
    }

    private void Apply(Selectable control, ControlBindings bindings)
    {
        _version = bindings.Version;
        control.Keys = [.. bindings.KeysOf(action), .. fixedKeys];
        if (label is not null && control.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            var key = bindings.Get(action, BindSlot.Key);
            text.Value = key == Key.None ? label : $"{label} ({ControlBindings.Display(key)})";
        }
    }

    /// <summary>Like <see cref="Attach"/>, and the control's text names the action's key.</summary>
    public static BoundControl AttachLabelled(Selectable control, ControlBindings bindings, string action, string label)
    {
        var b = control.GameObject.AddComponent(new BoundControl { action = action, label = label });
        b.Apply(control, bindings);
        return b;
    }
}
