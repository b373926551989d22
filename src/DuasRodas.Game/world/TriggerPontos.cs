using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>Shows a panel while the local player stands in its zone.</summary>
public sealed class TriggerPontos : Behaviour
{
    /// <summary>The network view of the player object; none in the offline map.</summary>
    public Component? netView;
    public GameObject? Painel;
    public Transform[] Objetos = [];
    public Transform[] Locais = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (netView is null && other.Tag == "Player") Painel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (netView is null && other.Tag == "Player") Painel?.SetActive(false);
    }
}
