using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>The job giver: the trip button of the work zones, the start of a trip and the draw of its destination.</summary>
public sealed class levaentregaa : Behaviour
{
    public GameObject[] destino = [];

    /// <summary>The network view of the player object; none in the offline map.</summary>
    public Component? netView;
    public GameObject? btn_pos;
    public GameObject[] Mochila = [];
    public int num;

    protected override void Start()
    {
        if (netView is not null) return;
        destino = Scene!.FindAllWithTag("entregas");
        foreach (var d in destino) d.SetActive(false);
        foreach (var m in Mochila) m.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Trabalhe") btn_pos?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") btn_pos?.SetActive(false);
    }

    /// <summary>Starts a trip: hides the current destination and backpack, draws a destination and shows it with the backpack.</summary>
    public void Viagem()
    {
        foreach (var d in destino)
        {
            d.SetActive(false);
            foreach (var m in Mochila) m.SetActive(false);
        }
        // Without destinations there is nothing to draw: the draw would index an empty list.
        if (destino.Length == 0) return;
        num = Sorteio.Range(Engine, 0, destino.Length);
        destino[num].SetActive(true);
        foreach (var m in Mochila) m.SetActive(true);
        if (btn_pos is not null) btn_pos.SetActive(false);
    }
}
