using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.rooms;

/// <summary>On the forward control: pressing and letting go sound on the local player's bike for everyone in the room.</summary>
public sealed class OnButton : Behaviour
{
    /// <summary>The local player's bike sounds; set by them when they start, unset before.</summary>
    public botaoSom? ButtonSound;

    public void PressSound() => ButtonSound?.netView?.Call(nameof(botaoSom.PlayButtonPressSound), CallTarget.All);

    public void ReleaseSound() => ButtonSound?.netView?.Call(nameof(botaoSom.PlayButtonReleaseSound), CallTarget.All);
}
