using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>One delivery destination: arriving at it ends the trip and pays.</summary>
public sealed class Entrega : Behaviour
{
    public const int Pagamento = 100;

    public GameObject[] Mochila = [];

    protected override void OnTriggerEnter(Collider other)
    {
        // Two colliders of the player may enter in the same physics step; the first arrival has hidden the
        // destination already, and the second must not pay again.
        if (!GameObject.ActiveInHierarchy) return;
        if (other.Tag != "Player") return;
        GameObject.SetActive(false);
        foreach (var m in Mochila) m.SetActive(false);
        Carteira.Dinheiro(Engine, Pagamento);
    }
}
