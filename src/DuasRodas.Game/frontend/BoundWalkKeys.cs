/*
 * Copies the inputs bound to the four walking actions onto a joystick, at start and again in any
 * frame where the shared bindings' version has moved on.
 */
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>Gives the on-foot movement stick the player's walking keys and pad buttons, and follows later changes.</summary>
public sealed class BoundWalkKeys : Behaviour
{
    public FloatingJoystick? stick;

    /// <summary>
    /// Building the bindings already raises their version to 1, so -1 forces the first copy.
    /// </summary>
    private int _version = -1;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    // The second key and the pad button, when bound.
    private static Key[] More(ControlBindings b, string action) =>
        [.. new[] { b.Get(action, BindSlot.AltKey), b.Get(action, BindSlot.Pad) }.Where(k => k != Key.None)];

    private void Apply()
    {
        // Leaves before the version is recorded, so a stick assigned later still gets its keys.
        if (stick is null || Scene is null) return;
        var bindings = ControlBindings.For(Engine);
        if (bindings.Version == _version) return;
        _version = bindings.Version;
        stick.KeyUp = bindings.Get("Frente", BindSlot.Key);
        stick.KeyDown = bindings.Get("Tras", BindSlot.Key);
        stick.KeyLeft = bindings.Get("AndarEsquerda", BindSlot.Key);
        stick.KeyRight = bindings.Get("AndarDireita", BindSlot.Key);
        // Empty slots are dropped: by default "Frente" has only W, so this array is empty.
        stick.MoreUp = More(bindings, "Frente");
        stick.MoreDown = More(bindings, "Tras");
        stick.MoreLeft = More(bindings, "AndarEsquerda");
        stick.MoreRight = More(bindings, "AndarDireita");
    }
}
