using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>Shows a panel when the player walks in; leaving does not hide it, only its close control does.</summary>
public sealed class ativagg : Behaviour
{
    public GameObject? Painel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") Painel?.SetActive(true);
    }

    /// <summary>The panel's close control: puts the panel away until the player walks in again.</summary>
    public void fechar() => Painel?.SetActive(false);
}
