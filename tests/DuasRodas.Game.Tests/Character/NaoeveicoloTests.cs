/*
 * Checks that naoeveicolo hides its panel on start, shows it once ToDentro is set, and hides it
 * after sair.
 */
using DuasRodas.Game.character;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Character;

public class NaoeveicoloTests
{
    [Fact]
    public void The_panel_starts_hidden_follows_ToDentro_and_closes_with_sair()
    {
        using var t = new CharacterTestEngine();
        naoeveicolo zone = null!;
        GameObject panel = null!;
        t.Load(s =>
        {
            panel = s.CreateObject("panel");
            zone = s.CreateObject("zone").AddComponent(new naoeveicolo { Canvas1 = panel });
        });
        Assert.False(panel.ActiveSelf, "the panel is hidden when the zone starts");
        zone.ToDentro = true;
        t.Step();
        Assert.True(panel.ActiveSelf, "the panel shows while ToDentro is set");
        zone.sair();
        // Stepping before the check matters: the panel has to stay hidden through the zone's next
        // update, not just at the moment of the call.
        t.Step();
        Assert.False(panel.ActiveSelf, "the close button hides it");
    }
}
