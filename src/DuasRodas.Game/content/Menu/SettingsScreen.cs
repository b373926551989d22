using DuasRodas.Game.frontend;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>The settings screen (graphics quality, shadows, effects, sound, ads), for the menu and the maps' pause menu.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Builds the screen under <paramref name="parent"/> with its <c>configgraficos</c>; <paramref name="sun"/> is the
    /// scene's directional light and <paramref name="effects"/> its effect objects. The back button calls
    /// <paramref name="backOperation"/> of <paramref name="backTarget"/>.
    /// </summary>
    public static GameObject Build(Transform parent, GameObject? sun, List<GameObject> effects, Component backTarget, string backOperation)
    {
        var screen = MenuUi.Screen(parent, "TelaConfiguracoes", "Configurações");
        var t = screen.Transform;
        var settings = screen.GameObject.AddComponent(new configgraficos { DirectionalLight = sun, ATIVAOUDESATIVAEFEITOS = effects });

        UiFactory.Label(t, "RotuloGraficos", "Qualidade", 24f, color: MenuUi.Muted).At(40f, 86f, 200f, 40f);
        var state = UiFactory.Label(t, "qualityState", "Grafico", 26f, TextAnchor.MiddleRight, UiTheme.Accent, bold: true).At(420f, 86f, 300f, 40f);
        state.BestFit = false;
        settings.qualityState = state;
        float x = 40f;
        foreach (var (level, label) in new[] { (0, "Grafico: Baixo"), (3, "Grafico: Medio"), (5, "Grafico: Ultra") })
        {
            UiFactory.Button(t, label, settings, nameof(configgraficos.SetQualityLevel), level, level.ToString(System.Globalization.CultureInfo.InvariantCulture)).At(x, 132f, 216f, 54f);
            x += 232f;
        }

        UiFactory.Label(t, "RotuloSombras", "Sombras", 24f, color: MenuUi.Muted).At(40f, 212f, 200f, 44f);
        UiFactory.Button(t, "Ligar", settings, nameof(configgraficos.SombraLIGADO)).At(272f, 208f, 216f, 52f);
        UiFactory.Button(t, "Desligar", settings, nameof(configgraficos.SombraDESLIGADO)).At(504f, 208f, 216f, 52f);

        UiFactory.Label(t, "RotuloEfeitos", "Efeitos", 24f, color: MenuUi.Muted).At(40f, 280f, 200f, 44f);
        UiFactory.Button(t, "Ligar", settings, nameof(configgraficos.EFEITOSaLIGADO)).At(272f, 276f, 216f, 52f);
        UiFactory.Button(t, "Desligar", settings, nameof(configgraficos.EFEITOSDESLIGADO)).At(504f, 276f, 216f, 52f);

        UiFactory.Label(t, "RotuloSom", "Som", 24f, color: MenuUi.Muted).At(40f, 348f, 200f, 44f);
        var som = UiFactory.Dropdown(t, "Som", ["Som ligado", "Som desligado"]).At(272f, 344f, 448f, 52f);
        settings.Som = som;

        var ads = screen.GameObject.AddComponent(new ChaveAnuncios());
        var toggle = UiFactory.Toggle(t, "AnunciosLigados", "Anúncios da casa", true).At(272f, 414f, 448f, 44f);
        toggle.OnValueChanged.AddCall(ads, nameof(ChaveAnuncios.AnunciosLigados));
        ads.chave = toggle;
        UiFactory.Label(t, "RotuloAnuncios", "Anúncios", 24f, color: MenuUi.Muted).At(40f, 414f, 200f, 44f);

        UiFactory.Button(t, "Voltar", backTarget, backOperation).At(272f, 486f, 216f, 54f);
        return screen.GameObject;
    }
}
