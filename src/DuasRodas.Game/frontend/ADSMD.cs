/*
 * Stores a control choice, 0 from joyti or 1 from setas, in both the preferences and idcontros,
 * and passes ad requests to the scene's AdsController found in Start.
 */
using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>An ads button panel with a control choice.</summary>
public class ADSMD : Behaviour
{
    public int idcontros;
    public AdsController? adManagerSt;

    protected override void Start()
    {
        idcontros = Engine.Prefs.GetInt(PrefKeys.AdsPanelControls, 0);
        // Looked up only here; if none is found, ativaADS logs a warning and returns.
        adManagerSt = Scene!.FindFirst<AdsController>();
    }

    public void joyti()
    {
        Engine.Prefs.SetInt(PrefKeys.AdsPanelControls, 0);
        idcontros = 0;
    }

    public void setas()
    {
        Engine.Prefs.SetInt(PrefKeys.AdsPanelControls, 1);
        idcontros = 1;
    }

    public void ativaADS()
    {
        if (adManagerSt is null)
        {
            Engine.Log.Warning("ADSMD: não há AdsController nesta cena.");
            return;
        }
        // Does nothing, without a warning, when no rewarded video is ready.
        adManagerSt.AssistirVideo0();
    }
}
