using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>One delivery destination: arriving at it ends the trip and pays.</summary>
/// <remarks>
/// Online every player object carries its own destinations, each with a view of its own: the owner's arrival is sent
/// to every client as "OnIfoo", each client ends that player's trip on its copy, and only the owner is paid.
/// </remarks>
public sealed class Entrega : Behaviour
{
    public const int Pagamento = 100;

    public GameObject[] Mochila = [];

    /// <summary>The view of this destination on the player object it belongs to; none in the offline map.</summary>
    public NetworkView? netView;

    /// <summary>Online, where in the city this destination stands: the player object itself stands at its spawn point.</summary>
    public Vector3? Lugar;

    /// <summary>
    /// Online, the job giver of the player this destination belongs to. Each client draws that player's destination for
    /// itself, so the one shown on another client may be another of these: the arrival ends the whole trip there.
    /// </summary>
    public levaentregaa? Entregador;

    /// <summary>Arrivals received (on every client), for the map and tests.</summary>
    public int Chegadas { get; private set; }

    protected override void OnEnable()
    {
        if (Lugar is { } at) Transform.Position = at;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        if (netView is null)
        {
            Chegar(pagar: true);
            return;
        }
        // Only the local player's own destination, reached by the local player's own bike.
        if (!netView.IsMine || other.GetComponentInParent<NetworkView>() is not { IsMine: true }) return;
        netView.Call(nameof(OnIfoo), CallTarget.AllBuffered);
    }

    /// <summary>The owner's arrival, on every client: the destination and backpack hide; the owner alone is paid.</summary>
    [Replicated]
    public void OnIfoo()
    {
        Entregador?.Encerrar();
        Chegar(pagar: netView is { IsMine: true });
    }

    private void Chegar(bool pagar)
    {
        Chegadas++;
        GameObject.SetActive(false);
        foreach (var m in Mochila) m.SetActive(false);
        if (pagar) Carteira.Dinheiro(Engine, Pagamento, "Entrega concluída!");
    }
}
