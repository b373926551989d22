using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>Gives the on-foot movement stick the player's walking keys, and follows later changes.</summary>
public sealed class BoundWalkKeys : Behaviour
{
    public FloatingJoystick? stick;

    private int _version = -1;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (stick is null || Scene is null) return;
        var bindings = ControlBindings.For(Engine);
        if (bindings.Version == _version) return;
        _version = bindings.Version;
        stick.KeyUp = bindings.Get("Frente", BindSlot.Key);
        stick.KeyDown = bindings.Get("Tras", BindSlot.Key);
        stick.KeyLeft = bindings.Get("AndarEsquerda", BindSlot.Key);
        stick.KeyRight = bindings.Get("AndarDireita", BindSlot.Key);
    }
}
