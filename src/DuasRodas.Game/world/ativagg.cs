using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>Shows a panel the first time the player walks in; leaving does not hide it.</summary>
public sealed class ativagg : Behaviour
{
    public GameObject? Painel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") Painel?.SetActive(true);
    }
}
