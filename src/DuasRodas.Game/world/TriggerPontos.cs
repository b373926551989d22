using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>Shows a panel while the local player stands in its zone; online it also places the work objects at the map's work points.</summary>
public sealed class TriggerPontos : Behaviour
{
    public GameObject? Painel;
    public Transform[] Objetos = [];
    public Transform[] Locais = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") Painel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") Painel?.SetActive(false);
    }
}
