using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// While the pause menu is up, the controls under <see cref="grupos"/> take no input: the map's own buttons under the
/// pause menu's shade (the fine, the sleep, the trip) do not answer their keys, so a paused game pays no fine and
/// starts no trip; they answer again as the game goes on.
/// </summary>
public sealed class BloqueiaNaPausa : Behaviour
{
    public MenuPausa? pausa;
    public CanvasGroup[] grupos = [];

    // In the late step, after the pause menu took this frame's Esc: the controls' keys are read early in the next.
    protected override void LateUpdate()
    {
        bool livre = pausa is null || !pausa.pausado;
        foreach (var grupo in grupos)
            if (grupo is not null) grupo.Interactable = livre;
    }
}
