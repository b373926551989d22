/*
 * Builds the chat overlay of the online map and the objects its lines are copied from. `Build`
 * lays out a panel for the lines and a typing row under it, then gives both to one `ChatCaixa`,
 * which runs the chat from there. `Line` makes the templates: one shared chat line, and one notice
 * line for each box built.
 */
using System.Numerics;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Online;

/// <summary>The online map's chat area and the one-line templates its lines are copied from.</summary>
public static class ChatLayout
{
    private static readonly Color LineColor = new(0.95f, 0.96f, 1f);
    private static readonly Color NoticeColor = new(0.6f, 0.85f, 1f);

    /// <summary>A chat line (or a notice) to copy under the chat area.</summary>
    public static GameObject Line(string name, Color color)
    {
        // The template is not added to a scene here; `MyMessage` gives code holding a copy its
        // text without a search.
        var line = new GameObject(name) { Layer = Layers.Ui };
        line.AddComponent<RectTransform>();
        var text = line.AddComponent(new Text { FontSize = 19f, Color = color, Alignment = TextAnchor.MiddleLeft, Shadow = true, WordWrap = false });
        line.AddComponent(new Message { MyMessage = text });
        return line;
    }

    /// <summary>
    /// Created once and shared, so a change to it shows in later copies. Static initializers run in
    /// the order written, so `LineColor` must stay above this property or the line would get a
    /// default colour.
    /// </summary>
    public static GameObject ChatLine { get; } = Line("LinhaChat", LineColor);

    /// <summary>The chat box: the lines on a dim panel under the room panel, the typing row under them (Enter, Esc).</summary>
    public static ChatCaixa Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "CanvasChat", 6);
        var box = new GameObject("Chat") { Layer = Layers.Ui };
        box.AddComponent<RectTransform>().Stretch();
        scene.Add(box, canvas.Transform);
        const int shown = 8;
        const float lineHeight = 26f;
        var lines = UiFactory.Panel(box.Transform, "Linhas", new Color(0.05f, 0.06f, 0.08f, 0.35f), 8f);
        lines.RaycastTarget = false;
        // Eight lines of 26 pixels plus 8 make the panel 216 high, from 268 to 484; the typing row
        // starts at 268 + 208 + 14 = 490, 6 pixels below. `ChatCaixa` gets the same two constants,
        // which keeps its lines fitting the panel.
        lines.RectTransform.Place(Vector2.Zero, new Vector2(560f, shown * lineHeight + 8f), new Vector2(20f, 268f));
        var row = UiFactory.Panel(box.Transform, "Digitar", UiTheme.Panel, 8f);
        row.RectTransform.Place(Vector2.Zero, new Vector2(560f, 56f), new Vector2(20f, 268f + shown * lineHeight + 14f));
        var field = UiFactory.InputField(row.Transform, "messageInput", "Escreva e tecle Enter (Esc fecha)", limit: 120);
        field.RectTransform.Place(Vector2.Zero, new Vector2(430f, 44f), new Vector2(6f, 6f));
        var hint = UiFactory.Label(box.Transform, "Dica", "Enter: conversar", 16f, TextAnchor.MiddleLeft, new Color(0.8f, 0.82f, 0.9f, 0.8f));
        hint.RectTransform.Place(Vector2.Zero, new Vector2(200f, 22f), new Vector2(24f, 244f));
        var chat = box.AddComponent(new ChatCaixa
        {
            Entrada = row.GameObject,
            Campo = field,
            Linhas = lines.Transform,
            Aviso = Line("AvisoChat", NoticeColor),
            Visiveis = shown,
            AlturaLinha = lineHeight,
        });
        // Comes after `chat`, which it calls. It spans 442 to 554, leaving 6 pixels to the field
        // and to the row's edge.
        var send = UiFactory.Button(row.Transform, "Enviar", chat, nameof(ChatCaixa.Enviar));
        send.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(112f, 44f), new Vector2(442f, 6f));
        return chat;
    }
}
