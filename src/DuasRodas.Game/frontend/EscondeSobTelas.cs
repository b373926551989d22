using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>
/// Keeps <see cref="esconder"/> hidden while any of <see cref="telas"/> shows: the pause button is put away while a
/// full-screen screen of the map (the arrest, the night's sleep) is up, and is back when the last one goes.
/// </summary>
/// <remarks>
/// It looks in the late step, after the timed sequences that bring those screens up, so the button is never drawn
/// over a screen for a frame. Esc still pauses: the pause menu comes over the screen and game time stops with it.
/// </remarks>
public sealed class EscondeSobTelas : Behaviour
{
    public GameObject? esconder;
    public GameObject[] telas = [];

    protected override void LateUpdate()
    {
        if (esconder is null) return;
        bool algumaTela = false;
        foreach (var tela in telas)
            if (tela is not null && !tela.IsDestroyed && tela.ActiveInHierarchy) algumaTela = true;
        esconder.SetActive(!algumaTela);
    }
}
