using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>Returns to the menu scene (with or without an interstitial) and counts actions to place a video.</summary>
public class mudamudacenna : Behaviour
{
    public int contagemMaxima = 4;
    public int contadorAtual;
    public AdsController? adManagerSt;

    protected override void Start() => contadorAtual = 0;

    public void IncrementarContador()
    {
        contadorAtual++;
        if (contadorAtual >= contagemMaxima)
        {
            contadorAtual = 0;
            adManagerSt?.AssistirVideo0();
        }
    }

    public void voltaMenu() => Invoke(nameof(CarregarMenu), 2f);

    public void SwitchScene()
    {
        // The load is booked before the ad, so the ad can never hold it back.
        Invoke(nameof(CarregarMenu), 2f);
        adManagerSt?.ShowInterstitialPremiado();
    }

    private void CarregarMenu() => Engine.LoadScene("MENU GAMER");
}
