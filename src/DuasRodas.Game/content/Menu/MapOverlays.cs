using System.Numerics;
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>The pause menu (Esc) and the key-bindings help that every map carries.</summary>
public static class MapOverlays
{
    /// <summary>What the help lists under the controls when the map gives nothing else.</summary>
    public static readonly string[] DefaultHelp =
    [
        "Mouse: olhar em volta (clique para prender o cursor; Esc solta)",
    ];

    /// <summary>
    /// Adds the pause menu and the help to a map; <paramref name="sun"/> and <paramref name="effects"/> are what the
    /// settings switch. Returns the pause menu.
    /// </summary>
    public static MenuPausa Add(Scene scene, GameObject? sun, List<GameObject> effects, IReadOnlyList<string>? help = null)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas Pausa", 500);
        var root = canvas.Transform;
        var flow = canvas.GameObject.AddComponent(new mudamudacenna { adManagerSt = scene.FindFirst<AdsController>(includeInactive: true) });

        var pauseButton = UiFactory.Button(root, "Pausar", "II");
        // Left of the riding screen's speed panel, which holds the top-right corner.
        pauseButton.RectTransform.Place(new Vector2(1f, 0f), new Vector2(56f, 52f), new Vector2(-262f, 20f));

        var shade = UiFactory.Panel(root, "PainelPausa", new Color(0f, 0f, 0f, 0.55f), 0f);
        shade.RectTransform.Stretch();
        var card = MenuUi.Screen(shade.Transform, "Pausa", "Jogo pausado", 460f, 460f);
        var pause = canvas.GameObject.AddComponent(new MenuPausa { painel = shade.GameObject, fluxo = flow });
        pauseButton.Bind(pause, nameof(MenuPausa.Pausar));
        UiFactory.Button(card.Transform, "Continuar", pause, nameof(MenuPausa.Continuar)).Row(96f, 60f, 60f, 60f).Accent(MenuUi.Go);
        UiFactory.Button(card.Transform, "Configurações", pause, nameof(MenuPausa.AbrirConfiguracoes)).Row(172f, 60f, 60f, 60f);
        UiFactory.Button(card.Transform, "Voltar ao MENU GAMER", pause, nameof(MenuPausa.VoltarAoMenu)).Row(248f, 60f, 60f, 60f);
        // Quitting from the map, without going through the menu first.
        var exit = canvas.GameObject.AddComponent(new Exit_script());
        UiFactory.Button(card.Transform, "Sair do jogo", exit, nameof(Exit_script.button_exit)).Row(324f, 60f, 60f, 60f);
        UiFactory.Label(card.Transform, "Dica", "Esc: continuar", 18f, TextAnchor.MiddleCenter, MenuUi.Muted).Row(416f, 30f);
        // Held, the card steps aside so the paused scene can be looked at; let go, it is back. It sits just below the
        // card, on the shade, so that it stays where it is while the card is away.
        var peek = UiFactory.Button(shade.Transform, "Espiar", "Segure para espiar");
        peek.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260f, 46f), new Vector2(0f, 284f));
        var aside = peek.GameObject.AddComponent(new character.pertacortebutt { objectToToggle = card.GameObject });
        peek.OnPress.AddCall(aside, nameof(character.pertacortebutt.OnPointerDown));
        peek.OnRelease.AddCall(aside, nameof(character.pertacortebutt.OnPointerUp));

        pause.telaConfiguracoes = SettingsScreen.Build(root, sun, effects, pause, nameof(MenuPausa.FecharConfiguracoes));
        var back = UiFactory.Panel(root, "Voltando", UiTheme.Panel, 12f);
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420f, 70f));
        UiFactory.Label(back.Transform, "Texto", "Voltando ao MENU GAMER...", 26f, TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch(10f, 6f, 10f, 6f);
        pause.voltando = back.GameObject;

        BuildHelp(root, help ?? DefaultHelp);
        return pause;
    }

    private static void BuildHelp(Transform root, IReadOnlyList<string> lines)
    {
        var panel = UiFactory.Panel(root, "AjudaTeclas", new Color(0.07f, 0.08f, 0.11f, 0.94f), 16f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = UiTheme.Accent;
        var extra = new List<string>(lines) { "Configurações › Controles: trocar as teclas e os botões do controle" };
        const float columns = 70f, columnHeight = 424f;
        float height = columns + columnHeight + extra.Count * 28f + 90f;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, height));
        UiFactory.Label(panel.Transform, "Titulo", "Como jogar", 34f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(14f, 46f);
        UiFactory.Label(panel.Transform, "TituloMoto", "Na moto", 20f, TextAnchor.MiddleLeft, UiTheme.Accent, bold: true).At(40f, columns, 400f, 28f);
        UiFactory.Label(panel.Transform, "TituloAPe", "A pé e sempre", 20f, TextAnchor.MiddleLeft, UiTheme.Accent, bold: true).At(470f, columns, 400f, 28f);
        var riding = UiFactory.Label(panel.Transform, "TeclasMoto", "", 16f, TextAnchor.UpperLeft).At(40f, columns + 32f, 420f, columnHeight - 32f);
        var onFoot = UiFactory.Label(panel.Transform, "TeclasAPe", "", 16f, TextAnchor.UpperLeft).At(470f, columns + 32f, 400f, columnHeight - 32f);
        riding.WordWrap = false;
        onFoot.WordWrap = false;
        for (int i = 0; i < extra.Count; i++)
            UiFactory.Label(panel.Transform, "Linha" + i, extra[i], 18f, TextAnchor.MiddleLeft).Row(columns + columnHeight + i * 28f, 26f, 40f, 40f);
        // The component sits on the canvas, not on the panel it hides, so F1 still works while the panel is hidden.
        var holder = root.GameObject.AddComponent(new AjudaTeclas { painel = panel.GameObject, teclasMoto = riding, teclasAPe = onFoot });
        UiFactory.Button(panel.Transform, "Entendi", holder, nameof(AjudaTeclas.Entendi)).Row(height - 72f, 56f, 350f, 350f).Accent(MenuUi.Go);
    }
}
