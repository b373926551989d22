using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>One on-screen riding button: reports <see cref="direction"/> from its press until its release.</summary>
public sealed class MobileButtonHandler : Behaviour
{
    public int buttonPressed;
    public int direction;

    /// <summary>The press handler of the button's on-screen element.</summary>
    public void OnPointerDown() => buttonPressed = direction;

    /// <summary>The release handler; a button hidden while held still gets it, so it never sticks.</summary>
    public void OnPointerUp() => buttonPressed = 0;
}
