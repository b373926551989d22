using DuasRodas.Game.frontend;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.progress.custom;

/// <summary>The workshop trigger: the player's own bike entering it opens the workshop panels.</summary>
public class mecanica : Behaviour
{
    public NetworkView? netView;
    public List<GameObject> PainelOficina = [];
    public AdsController? adManagerSt;
    public GameObject? icon;

    protected override void Start()
    {
        adManagerSt = Scene!.FindFirst<AdsController>();
        foreach (var p in PainelOficina) p.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (netView is null)
        {
            Engine.Log.Info(other.GameObject.Name);
            if (!other.GameObject.CompareTag("Motos")) return;
            OpenPanels();
            // Only the bike itself offers the ad: the rider's limbs and the wheels enter too, and each would show one.
            if (Engine.Services.Find<IAdsService>() is { } ads && ads.IsInterstitialReady()) ads.ShowInterstitial();
            return;
        }
        if (!netView.IsMine || !other.GameObject.CompareTag("Motos")) return;
        if (OwnBike() is { } bike && (other.Transform == bike.Transform || other.Transform.IsChildOf(bike.Transform))) OpenPanels();
    }

    /// <summary>Online, the player's own bike: named by the view id and the chosen bike index, and owned here.</summary>
    private GameObject? OwnBike()
    {
        string ownBike = $"{netView!.ViewId}-{Engine.Prefs.GetInt(PrefKeys.IdBike)}";
        return Scene!.Find(ownBike) is { } bike && bike.GetComponent<NetworkView>() is { IsMine: true } ? bike : null;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (netView is null)
        {
            if (other.GameObject.CompareTag("Motos")) ClosePanels();
            return;
        }
        if (!netView.IsMine) return;
        if (other.GameObject.CompareTag("Motos") && OwnBike() is not null) ClosePanels();
    }

    // The icon is switched inside the panel loop, so a workshop without panels keeps its icon.
    private void OpenPanels()
    {
        foreach (var p in PainelOficina)
        {
            p.SetActive(true);
            icon?.SetActive(false);
        }
    }

    private void ClosePanels()
    {
        foreach (var p in PainelOficina)
        {
            p.SetActive(false);
            icon?.SetActive(true);
        }
    }
}
