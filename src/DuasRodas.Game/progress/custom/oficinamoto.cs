/*
 * Keeps the workshop's control scheme and mirror setting and passes ad requests to the ads
 * service. Start loads both settings into fields, the buttons change field and preference
 * together, and Update turns the fields into active objects every frame. A button therefore shows
 * its effect at the next Update, and an object switched elsewhere is put back.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>The workshop's settings: riding control scheme, mirrors, banner and the paint ad.</summary>
public class oficinamoto : Behaviour
{
    public GameObject? painel;
    public AdsController? adManagerSt;
    public int idselectController;
    public int idRetrovisor;
    public List<GameObject> Retrovisor = [];
    public List<GameObject> conreolers = [];

    protected override void Start()
    {
        painel?.SetActive(false);
        adManagerSt = Scene!.FindFirst<AdsController>();
        idselectController = Engine.Prefs.GetInt(PrefKeys.IdSelect, 0);
        idRetrovisor = Engine.Prefs.GetInt(PrefKeys.Mirrors, 0);
    }

    protected override void Update()
    {
        // Scheme 0 shows control set 0 and scheme 1 shows set 1; both hide sets 2 and 3. Any other
        // stored value matches neither test and leaves the sets as they are.
        if (idselectController == 0)
        {
            SetControls(0, true);
            SetControls(2, false);
            SetControls(3, false);
            SetControls(1, false);
        }
        if (idselectController == 1)
        {
            SetControls(0, false);
            SetControls(1, true);
            SetControls(2, false);
            SetControls(3, false);
        }
        if (Retrovisor.Count > 0)
        {
            // Only the first mirror object is switched, and a value other than 0 or 1 leaves it
            // alone.
            if (idRetrovisor == 1) Retrovisor[0].SetActive(true);
            if (idRetrovisor == 0) Retrovisor[0].SetActive(false);
        }
    }

    // A scene with fewer than four control sets simply has nothing to switch for the missing ones.
    private void SetControls(int index, bool active)
    {
        if (index < conreolers.Count) conreolers[index]?.SetActive(active);
    }

    public void buttonSetas()
    {
        Engine.Prefs.SetInt(PrefKeys.IdSelect, 0);
        idselectController = 0;
    }

    public void buttonJoystick()
    {
        Engine.Prefs.SetInt(PrefKeys.IdSelect, 1);
        idselectController = 1;
    }

    public void desativaRetrovisor()
    {
        idRetrovisor = 0;
        Engine.Prefs.SetInt(PrefKeys.Mirrors, 0);
    }

    public void ativaRetrovisor()
    {
        idRetrovisor = 1;
        Engine.Prefs.SetInt(PrefKeys.Mirrors, 1);
    }

    public void ShowBanner()
    {
        Engine.Services.Find<IAdsService>()?.ShowBanner(BannerPosition.Top, BannerType.Standard);
        // The flag on the ads controller follows the request, not the result: it is set even when
        // no ads service was found.
        if (adManagerSt is not null) adManagerSt.banner = true;
    }

    public void HideBanner()
    {
        Engine.Services.Find<IAdsService>()?.HideBanner();
        if (adManagerSt is not null) adManagerSt.banner = false;
    }

    public void adsPinta()
    {
        // Does nothing when there is no service or no ad is loaded, so the button never waits for
        // one.
        if (Engine.Services.Find<IAdsService>() is { } ads && ads.IsInterstitialReady()) ads.ShowInterstitial();
    }

    public void alterarCoroficina(string cor) => Engine.Log.Info("PINTOU A MOTO");
}
