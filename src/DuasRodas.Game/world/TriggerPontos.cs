using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>
/// Places the work objects at the online map's work points, and shows a panel while the local player stands in its
/// zone.
/// </summary>
public sealed class TriggerPontos : Behaviour
{
    /// <summary>The online map's name of the object whose children are the work points.</summary>
    public const string PontosOnline = "Position-Online-Trabalho";

    /// <summary>A view of the online map; none in the offline map.</summary>
    public NetworkView? netView;
    public GameObject? Painel;
    public Transform[] Objetos = [];
    public Transform[] Locais = [];

    protected override void Start()
    {
        if (netView is null) return;
        if (Scene!.Find(PontosOnline) is { } pontos) Locais = [.. pontos.Transform.Children];
        // A zone that holds fewer work objects than there are places places only those it holds.
        int n = System.Math.Min(Objetos.Length, Locais.Length);
        for (int j = 0; j < n; j++)
        {
            Objetos[j].Position = Locais[j].Position;
            Objetos[j].Rotation = Locais[j].Rotation;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && OfLocalPlayer(other)) Painel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player" && OfLocalPlayer(other)) Painel?.SetActive(false);
    }

    /// <summary>Online the other players walk and ride through the zones too: only the local player's colliders count.</summary>
    private bool OfLocalPlayer(Collider other) => netView is null || other.GetComponentInParent<NetworkView>() is { IsMine: true };
}
