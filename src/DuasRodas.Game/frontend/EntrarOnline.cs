using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>The online button of the menu: opens the lobby scene when the game has one, else says the mode is not there yet.</summary>
public class EntrarOnline : Behaviour
{
    public string cenaSaguao = "";
    public GameObject? aviso;

    public void AbrirSaguao()
    {
        if (Engine.SceneList.IndexOf(cenaSaguao) >= 0)
        {
            Engine.LoadScene(cenaSaguao);
            return;
        }
        aviso?.SetActive(true);
        Engine.Log.Info("Modo online indisponível: a cena '" + cenaSaguao + "' não está na lista de cenas.");
    }
}
