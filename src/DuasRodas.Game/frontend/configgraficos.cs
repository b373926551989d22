/*
 * Applies the settings panel's choices to the engine. Start labels the stored quality level and
 * subscribes EscolhaDeSom to the sound dropdown, and OnDestroy unsubscribes it. The other public
 * methods act at once when called. Only the quality level is written to the preferences here;
 * shadows, effects and volume are set without being stored.
 */
using DuasRodas.Game.progress;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>The settings panel: graphics quality (stored), the sun's shadows, the effect objects and the sound.</summary>
public class configgraficos : Behaviour
{
    public Text? qualityState;
    public Dropdown? Som;
    public GameObject? DirectionalLight;
    public List<GameObject> ATIVAOUDESATIVAEFEITOS = [];

    /// <summary>
    /// Stays null when Start found no dropdown, so OnDestroy then has nothing to remove.
    /// </summary>
    private Action<int>? _somListener;

    protected override void Start()
    {
        // Only the label is set from the stored level; the engine's quality level is changed in
        // SetQualityLevel alone.
        SetLabel(Engine.Prefs.GetInt(PrefKeys.Quality, 0));
        if (Som is not null)
        {
            _somListener = EscolhaDeSom;
            Som.OnValueChanged.AddListener(_somListener);
        }
    }

    protected override void OnDestroy()
    {
        if (Som is not null && _somListener is not null) Som.OnValueChanged.RemoveListener(_somListener);
    }

    public void SetQualityLevel(int id)
    {
        Engine.Prefs.SetInt(PrefKeys.Quality, id);
        Engine.Quality.SetQualityLevel(id, false);
        SetLabel(id);
    }

    public void SombraLIGADO() => SetShadows(LightShadows.Soft);

    public void SombraDESLIGADO() => SetShadows(LightShadows.None);

    public void EFEITOSaLIGADO()
    {
        foreach (var e in ATIVAOUDESATIVAEFEITOS) e?.SetActive(true);
    }

    public void EFEITOSDESLIGADO()
    {
        foreach (var e in ATIVAOUDESATIVAEFEITOS) e?.SetActive(false);
    }

    /// <summary>The sound choice of the <see cref="Som"/> dropdown: 0 sound on, 1 sound off, others change nothing.</summary>
    public void EscolhaDeSom(int value)
    {
        if (value == 0) Engine.Audio.Volume = 1f;
        else if (value == 1) Engine.Audio.Volume = 0f;
    }

    private void SetShadows(LightShadows shadows)
    {
        // A missing object and an object without a Light both end as null here, so either one logs
        // the warning and changes nothing.
        var light = DirectionalLight?.GetComponent<Light>();
        if (light is null)
        {
            Engine.Log.Warning("configgraficos: a luz direcional não foi definida.");
            return;
        }
        light.Shadows = shadows;
    }

    private void SetLabel(int level)
    {
        if (qualityState is null) return;
        // Only 0, 3 and 5 have a text; with another level, such as 2, the label keeps what it
        // showed before.
        switch (level)
        {
            case 0:
                qualityState.Value = "Gráfico: Baixo";
                break;
            case 3:
                qualityState.Value = "Gráfico: Médio";
                break;
            case 5:
                qualityState.Value = "Gráfico: Ultra";
                break;
        }
    }
}
