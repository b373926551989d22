/*
 * Builds the display settings screen and returns its TelaExibicao component, with the screen
 * switched off until someone opens it. The component is created first, then receives each widget
 * in a field, and the settings object it gets as telaAnterior is the screen it was opened from.
 * Nothing is applied here: the values given to the widgets are only what they start with.
 */
using System.Numerics;
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>The display screen "TelaExibicao", opened from the settings: window, full screen, sync, frame cap, interface size, speed unit.</summary>
public static class DisplayScreen
{
    public static TelaExibicao Build(Transform parent, GameObject settings)
    {
        var screen = MenuUi.Screen(parent, "TelaExibicao", "Tela", 560f, 560f);
        screen.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(560f, 560f), new Vector2(-16f, 20f));
        var t = screen.Transform;
        var c = screen.GameObject.AddComponent(new TelaExibicao { telaAnterior = settings });
        // Fields end at 236 + 296 = 532, which leaves the same 28 px margin on the right of the
        // 560 px screen as on the left. The value label (412 + 120) and the slider (28 + 504) end
        // there too.
        const float left = 28f, field = 236f, width = 296f;

        UiFactory.Label(t, "RotuloTamanho", "Janela", 22f, color: MenuUi.Muted).At(left, 80f, 200f, 44f);
        c.tamanho = UiFactory.Dropdown(t, "TamanhoJanela", TelaExibicao.NomesTamanhos).At(field, 78f, width, 48f);
        c.telaCheia = UiFactory.Toggle(t, "TelaCheia", "Tela cheia (F11)", false).At(left, 142f, 500f, 40f);
        c.vsync = UiFactory.Toggle(t, "SincroniaVertical", "Sincronia vertical", true).At(left, 196f, 500f, 40f);
        UiFactory.Label(t, "RotuloLimite", "Quadros", 22f, color: MenuUi.Muted).At(left, 252f, 200f, 44f);
        c.limite = UiFactory.Dropdown(t, "LimiteQuadros", TelaExibicao.NomesLimites).At(field, 250f, width, 48f);
        UiFactory.Label(t, "RotuloEscala", "Tamanho da interface", 22f, color: MenuUi.Muted).At(left, 316f, 380f, 36f);
        c.valorEscala = UiFactory.Label(t, "ValorEscala", "100 %", 22f, TextAnchor.MiddleRight, UiTheme.Accent, bold: true).At(412f, 316f, 120f, 36f);
        // This slider counts in per cent, so 100 is normal size, unlike the mouse sensitivity
        // slider, where 1 stands for 100 %.
        c.escala = UiFactory.Slider(t, "EscalaInterface", TelaExibicao.MinEscala, TelaExibicao.MaxEscala, 100f).At(left, 356f, 504f, 30f);
        c.kmh = UiFactory.Toggle(t, "VelocidadeKmh", "Velocidade em km/h (padrão: m/s)", false).At(left, 408f, 504f, 40f);
        UiFactory.Button(t, "Voltar", c, nameof(TelaExibicao.FecharTela)).At(202f, 480f, 156f, 54f);
        screen.GameObject.SetActive(false);
        return c;
    }
}
