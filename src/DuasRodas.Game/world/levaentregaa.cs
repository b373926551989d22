using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>The job giver: the trip button of the work zones, the start of a trip and the draw of its destination.</summary>
/// <remarks>
/// Online the giver sits on every copy of a player's bike: the owner's trip button sends "Viagem", kept for players
/// who come later, and every client shows a destination and the backpack on its copy of that player. Each client draws
/// the destination for itself, so others may show a different one; the owner's arrival ends the trip on every copy.
/// </remarks>
public sealed class levaentregaa : Behaviour
{
    public GameObject[] destino = [];

    /// <summary>The view of the bike this giver sits on; none in the offline map.</summary>
    public NetworkView? netView;
    public GameObject? btn_pos;
    public GameObject[] Mochila = [];
    public int num;

    /// <summary>Trips started on this copy (by the button offline, by "Viagem" online), for the map and tests.</summary>
    public int Viagens { get; private set; }

    /// <summary>Online, other players' copies ride through the work zones too; only the local player's own reacts.</summary>
    private bool Local => netView is null || netView.IsMine;

    protected override void Start()
    {
        if (netView is not null) return;
        destino = Scene!.FindAllWithTag("entregas");
        foreach (var d in destino) d.SetActive(false);
        foreach (var m in Mochila) m.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Local && other.Tag == "Trabalhe") btn_pos?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Local && other.Tag == "Player") btn_pos?.SetActive(false);
    }

    /// <summary>The online trip button: every client starts this player's trip on its copy, later joiners too.</summary>
    public void OnViagem() => netView?.Call(nameof(Viagem), CallTarget.AllBuffered);

    /// <summary>Starts a trip: hides the current destination and backpack, draws a destination and shows it with the backpack.</summary>
    [Replicated]
    public void Viagem()
    {
        foreach (var d in destino)
        {
            d.SetActive(false);
            foreach (var m in Mochila) m.SetActive(false);
        }
        // Without destinations there is nothing to draw: the draw would index an empty list.
        if (destino.Length == 0) return;
        Viagens++;
        num = Sorteio.Range(Engine, 0, destino.Length);
        destino[num].SetActive(true);
        foreach (var m in Mochila) m.SetActive(true);
        if (btn_pos is not null) btn_pos.SetActive(false);
    }

    /// <summary>
    /// Ends the trip on this copy: every destination and the backpack hide. The arrival calls it online, since the
    /// destination another client drew for this player need not be the one the player reached.
    /// </summary>
    public void Encerrar()
    {
        foreach (var d in destino) d.SetActive(false);
        foreach (var m in Mochila) m.SetActive(false);
    }
}
