/*
 * Lays out the settings card and connects each control to a component on the card's object:
 * `configgraficos` for quality, shadows, effects and sound, `ChaveAnuncios` for the ads toggle.
 * Components come first and controls second, since a button needs its target when it is made; the
 * widgets a component must hold are then assigned back to it. The controls and display screens are
 * built along with the card, under the same parent, and opened from its bottom row.
 */
using System.Numerics;
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>The settings screen (graphics quality, shadows, effects, sound, ads, and the controls screen), for the menu and the maps' pause menu.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Builds the screen under <paramref name="parent"/> with its <c>configgraficos</c>; <paramref name="sun"/> is the
    /// scene's directional light and <paramref name="effects"/> its effect objects. The back button calls
    /// <paramref name="backOperation"/> of <paramref name="backTarget"/>.
    /// </summary>
    public static GameObject Build(Transform parent, GameObject? sun, List<GameObject> effects, Component backTarget, string backOperation)
    {
        // A column at the right, so the scene stays in view while the quality changes.
        var screen = MenuUi.Screen(parent, "TelaConfiguracoes", "Configurações", 520f, 580f);
        // `MenuUi.Screen` has already centred the card, so this second placement has to come after
        // it to win; the size is repeated because `Place` sets it too.
        screen.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(520f, 580f), new Vector2(-16f, 30f));
        var t = screen.Transform;
        var settings = screen.GameObject.AddComponent(new configgraficos { DirectionalLight = sun, ATIVAOUDESATIVAEFEITOS = effects });

        UiFactory.Label(t, "RotuloGraficos", "Qualidade", 24f, color: MenuUi.Muted).At(28f, 78f, 200f, 40f);
        var state = UiFactory.Label(t, "qualityState", "Gráfico", 24f, TextAnchor.MiddleRight, UiTheme.Accent, bold: true).At(252f, 78f, 240f, 40f);
        // The label is made after `settings`, so it is handed over here instead of in the
        // initializer.
        settings.qualityState = state;
        float x = 28f;
        // The number is the argument `SetQualityLevel` receives, so the choices jump from 0 to 3
        // to 5. With a step of 156 the buttons start at 28, 184 and 340, and the last ends at 492,
        // leaving the same 28-pixel margin on the right of the 520-pixel card.
        foreach (var (level, label) in new[] { (0, "Gráfico: Baixo"), (3, "Gráfico: Médio"), (5, "Gráfico: Ultra") })
        {
            var b = UiFactory.Button(t, label, settings, nameof(configgraficos.SetQualityLevel), level, level.ToString(System.Globalization.CultureInfo.InvariantCulture)).At(x, 122f, 152f, 54f);
            // Relies on the button having a `Text` child; without one this line throws.
            b.GetComponentInChildren<Text>()!.FontSize = 20f;
            x += 156f;
        }

        UiFactory.Label(t, "RotuloSombras", "Sombras", 24f, color: MenuUi.Muted).At(28f, 202f, 140f, 44f);
        UiFactory.Button(t, "Ligar", settings, nameof(configgraficos.SombraLIGADO)).At(176f, 198f, 154f, 52f);
        UiFactory.Button(t, "Desligar", settings, nameof(configgraficos.SombraDESLIGADO)).At(338f, 198f, 154f, 52f);

        UiFactory.Label(t, "RotuloEfeitos", "Efeitos", 24f, color: MenuUi.Muted).At(28f, 270f, 140f, 44f);
        UiFactory.Button(t, "Ligar", settings, nameof(configgraficos.EFEITOSaLIGADO)).At(176f, 266f, 154f, 52f);
        UiFactory.Button(t, "Desligar", settings, nameof(configgraficos.EFEITOSDESLIGADO)).At(338f, 266f, 154f, 52f);

        UiFactory.Label(t, "RotuloSom", "Som", 24f, color: MenuUi.Muted).At(28f, 338f, 140f, 44f);
        var som = UiFactory.Dropdown(t, "Som", ["Som ligado", "Som desligado"]).At(176f, 334f, 316f, 52f);
        settings.Som = som;

        var ads = screen.GameObject.AddComponent(new ChaveAnuncios());
        UiFactory.Label(t, "RotuloAnuncios", "Anúncios", 24f, color: MenuUi.Muted).At(28f, 406f, 140f, 44f);
        var toggle = UiFactory.Toggle(t, "AnunciosLigados", "Anúncios da casa", true).At(176f, 406f, 316f, 44f);
        // Added after the toggle exists, so its starting value of true does not reach
        // `AnunciosLigados` through this call.
        toggle.OnValueChanged.AddCall(ads, nameof(ChaveAnuncios.AnunciosLigados));
        ads.chave = toggle;

        // Gets the same parent as this card, not the card itself, so hiding the card does not hide
        // the controls screen with it.
        var controls = ControlsScreen.Build(parent, screen.GameObject);
        UiFactory.Button(t, "Controles", controls, nameof(TelaControles.AbrirControles)).At(28f, 496f, 154f, 54f);
        var display = DisplayScreen.Build(parent, screen.GameObject);
        UiFactory.Button(t, "Tela", display, nameof(TelaExibicao.AbrirTela)).At(183f, 496f, 154f, 54f);
        UiFactory.Button(t, "Voltar", backTarget, backOperation).At(338f, 496f, 154f, 54f);
        return screen.GameObject;
    }
}
