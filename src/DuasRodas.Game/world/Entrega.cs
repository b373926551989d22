using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>One delivery destination: arriving at it ends the trip and pays.</summary>
public sealed class Entrega : Behaviour
{
    public const int Pagamento = 100;

    public GameObject[] Mochila = [];

    /// <summary>The network view of the player object this destination belongs to; none in the offline map.</summary>
    public Component? netView;

    protected override void OnTriggerEnter(Collider other)
    {
        if (netView is not null || other.Tag != "Player") return;
        GameObject.SetActive(false);
        foreach (var m in Mochila) m.SetActive(false);
        Carteira.Dinheiro(Engine, Pagamento, "Entrega concluída!");
    }
}
