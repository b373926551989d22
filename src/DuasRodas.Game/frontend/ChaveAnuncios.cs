using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>The settings switch that makes ads ready or never ready; it is not stored.</summary>
public class ChaveAnuncios : Behaviour
{
    public Toggle? chave;

    private IAdsSwitch? Switch => Engine.Services.Find<IAdsService>() as IAdsSwitch;

    protected override void Start() => chave?.SetIsOnWithoutNotify(Switch?.AdsEnabled ?? false);

    public void AnunciosLigados(bool ligados)
    {
        if (Switch is { } s) s.AdsEnabled = ligados;
    }
}
