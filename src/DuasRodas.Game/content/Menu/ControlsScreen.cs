/*
 * Builds the controls screen in one pass and returns its TelaControles component, with the screen
 * left switched off for the caller to open. Build creates the component first, because the buttons
 * are bound to it by method name, and then gives it the widgets it has to read or update. The left
 * side gets one row per entry of ControlBindings.Actions, and its local function Slot makes the
 * three binding buttons of a row. The right side holds the settings that belong to no single
 * action.
 */
using System.Numerics;
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>
/// The controls screen "TelaControles", opened from the settings: a scrolling list of every action with buttons for
/// its key, second key and pad button ("TrocarTecla-Acelerar", "TrocarTecla2-Acelerar", "TrocarBotao-Acelerar"),
/// and beside it the touch controls' mode, the mouse settings, the reset and what the last change did.
/// </summary>
public static class ControlsScreen
{
    /// <summary>
    /// Height in pixels of one action row. The binding buttons are 4 px lower (36) and start 2 px
    /// down, so they stay centred in the row.
    /// </summary>
    private const float RowHeight = 40f;

    public static TelaControles Build(Transform parent, GameObject settings)
    {
        var screen = MenuUi.Screen(parent, "TelaControles", "Controles", 1180f, 660f);
        screen.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1180f, 660f));
        var t = screen.Transform;
        var c = screen.GameObject.AddComponent(new TelaControles { telaAnterior = settings });

        // Left edges of the four columns, measured on the screen. The binding columns are 154 px
        // apart and 146 px wide, which leaves a gap of 8 px.
        float[] x = [24f, 292f, 446f, 600f];
        string[] heads = ["Ação", "Tecla", "Tecla 2", "Controle"];
        for (int i = 0; i < heads.Length; i++)
            UiFactory.Label(t, "Cabecalho" + i, heads[i], 20f, i == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, MenuUi.Muted, bold: true)
                .At(x[i] + (i == 0 ? 8f : 0f), 70f, i == 0 ? 250f : 146f, 30f);
        var list = UiFactory.ScrollList(t, "ListaControles", out var content, spacing: 4f);
        list.At(16f, 104f, 760f, 536f);
        // The rows end 22 px short of the list's right edge: room for the bar.
        UiFactory.Scrollbar(list, "BarraControles");
        foreach (var a in ControlBindings.Actions)
        {
            var row = UiFactory.Group(content.Transform, "Linha-" + a.Id);
            row.SizeDelta = new Vector2(0f, RowHeight);
            UiFactory.Label(row.Transform, "Acao", a.Label, 19f, TextAnchor.MiddleLeft).At(8f, 0f, 264f, RowHeight);
            // The column edges are screen positions but a row lies inside the list, which starts
            // at 16, so 16 comes off: 292 on the screen is 276 in the row.
            Slot(row.Transform, nameof(TelaControles.TrocarTecla), a.Id, BindSlot.Key, x[1] - 16f);
            Slot(row.Transform, nameof(TelaControles.TrocarTecla2), a.Id, BindSlot.AltKey, x[2] - 16f);
            Slot(row.Transform, nameof(TelaControles.TrocarBotao), a.Id, BindSlot.Pad, x[3] - 16f);
        }

        const float side = 800f, width = 356f;
        UiFactory.Label(t, "RotuloNaTela", "Controles na tela", 20f, color: MenuUi.Muted).At(side, 70f, width, 30f);
        c.controlesNaTela = UiFactory.Dropdown(t, "ControlesNaTela", ControlesNaTela.Modos).At(side, 102f, width, 48f);
        UiFactory.Label(t, "RotuloSensibilidade", "Mouse: sensibilidade (a pé)", 20f, color: MenuUi.Muted).At(side, 166f, 260f, 30f);
        c.valorSensibilidade = UiFactory.Label(t, "ValorSensibilidade", "100 %", 20f, TextAnchor.MiddleRight, UiTheme.Accent, bold: true).At(side + 266f, 166f, 90f, 30f);
        // Sensitivity is a factor, not a percentage: the slider's 1 goes with the "100 %" written
        // in the label beside it.
        c.sensibilidade = UiFactory.Slider(t, "SensibilidadeMouse", TelaControles.MinSensibilidade, TelaControles.MaxSensibilidade, 1f).At(side, 200f, width, 30f);
        c.inverter = UiFactory.Toggle(t, "InverterMouse", "Inverter o mouse (cima e baixo)", false).At(side, 246f, width, 40f);
        UiFactory.Button(t, "Restaurar padrões", c, nameof(TelaControles.RestaurarPadroes)).At(side, 304f, width, 50f);
        c.aviso = UiFactory.Label(t, "Aviso", "Clique numa tecla para trocá-la. Role a lista (roda do mouse ou a barra) para ver todas as ações.", 19f, TextAnchor.UpperLeft).At(side, 370f, width, 180f);
        UiFactory.Button(t, "Voltar", c, nameof(TelaControles.FecharControles)).At(side + 100f, 586f, 156f, 54f);
        screen.GameObject.SetActive(false);
        return c;

        // Makes one binding button. The action id goes in twice, as the argument of the operation
        // and as the ending of the button's name.
        void Slot(Transform row, string operation, string action, BindSlot slot, float at)
        {
            var b = UiFactory.Button(row, "", c, operation, action, action).At(at, 2f, 146f, RowHeight - 4f);
            var text = UiFactory.Label(b.Transform, "Text", "", 19f, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch(4f, 2f, 4f, 2f);
            // The caption starts empty and is kept under action and slot, so the component can
            // find the one to rewrite. Action ids must be unique, or a later row would take over
            // the entry of an earlier one.
            c.rotulos[(action, slot)] = text;
        }
    }
}
