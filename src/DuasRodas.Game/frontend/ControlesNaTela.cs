using System.Numerics;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// Shows the touch controls of a screen only when they are used. In automatic mode they appear after a touch, or a
/// mouse press on one of them, and fade out after keyboard or pad input; the player can also keep them always or
/// never. While they are hidden their keys still press them, and a panel lists each action's key (or pad button,
/// after pad input) so the screen still says how to play.
/// </summary>
public sealed class ControlesNaTela : Behaviour
{
    public const int Automatico = 0;
    public const int Sempre = 1;
    public const int Nunca = 2;

    /// <summary>The names the settings list the modes by, in the order of their values.</summary>
    public static readonly string[] Modos = ["Automático", "Sempre", "Nunca"];

    /// <summary>The groups of touch controls this component shows and hides.</summary>
    public List<GameObject> controles = [];

    /// <summary>On-screen sticks, drawn over the frame rather than by the interface; hidden with the controls.</summary>
    public List<FloatingJoystick> manetes = [];

    /// <summary>The key hints, shown while the controls are hidden.</summary>
    public GameObject? painelDicas;

    public Text? dicas;

    /// <summary>The hints' second column.</summary>
    public Text? dicas2;

    /// <summary>The actions the hints list, with the word each is listed under.</summary>
    public List<(string Action, string Label)> acoes = [];

    /// <summary>Whether the touch controls are shown now.</summary>
    public bool visivel;

    private bool _pad;
    private int _hintsVersion = -1;
    private bool _hintsPad;

    public static int Mode(Platform.Prefs.PreferencesStore prefs) => Math.Clamp(prefs.GetInt(PrefKeys.TouchControlsMode, Automatico), Automatico, Nunca);

    protected override void Start() => Apply(Mode(Engine.Prefs));

    protected override void Update()
    {
        int mode = Mode(Engine.Prefs);
        var input = Engine.Input;
        if (input.KeyboardOrPadUsed(out bool pad))
        {
            _pad = pad;
            if (mode == Automatico) visivel = false;
        }
        if (mode == Automatico && !visivel && TouchedControls(input)) visivel = true;
        Apply(mode);
    }

    private void Apply(int mode)
    {
        if (mode == Sempre) visivel = true;
        else if (mode == Nunca) visivel = false;
        foreach (var g in controles)
        {
            if (g is null) continue;
            var cg = g.GetComponent<CanvasGroup>() ?? g.AddComponent(new CanvasGroup());
            cg.Alpha = visivel ? 1f : 0f;
            // Hidden in automatic mode they still take a press, which brings them back; never means never.
            cg.BlocksRaycasts = mode != Nunca;
        }
        foreach (var m in manetes)
            if (m is not null) m.Visible = visivel;
        if (painelDicas is not null && painelDicas.ActiveSelf == visivel) painelDicas.SetActive(!visivel);
        if (dicas is not null) RefreshHints();
    }

    /// <summary>A real finger on the screen (not the mouse), or the mouse pressed on one of the controls.</summary>
    private bool TouchedControls(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            if (t.FingerId != 0) return true;
            if (Engine.EventSystem.Raycast(t.Position, out _, out _) is { } hit && IsOneOfOurs(hit.Transform)) return true;
        }
        return false;
    }

    private bool IsOneOfOurs(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            foreach (var g in controles)
                if (g is not null && p == g.Transform) return true;
        return false;
    }

    private void RefreshHints()
    {
        var bindings = ControlBindings.For(Engine);
        if (bindings.Version == _hintsVersion && _pad == _hintsPad) return;
        _hintsVersion = bindings.Version;
        _hintsPad = _pad;
        // Split by the lines shown, so both columns are as long whichever device is listed.
        var lines = Hints(bindings, acoes, _pad).Split('\n');
        int half = (lines.Length + 1) / 2;
        dicas!.Value = string.Join('\n', lines.Take(half));
        if (dicas2 is not null) dicas2.Value = string.Join('\n', lines.Skip(half));
    }

    /// <summary>
    /// The hints panel, bottom left where the touch sticks and arrows sit (it shows only while they are hidden):
    /// two columns of "key  action" lines.
    /// </summary>
    public static (GameObject Panel, Text Left, Text Right) BuildHints(Transform root)
    {
        var panel = UiFactory.Panel(root, "DicasTeclas", new Color(0.05f, 0.06f, 0.08f, 0.6f), 10f);
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(330f, 132f), new Vector2(20f, -24f));
        panel.RaycastTarget = false;
        var left = UiFactory.Label(panel.Transform, "Dicas", "", 17f);
        left.RectTransform.Anchors(new Vector2(0f, 0f), new Vector2(0.5f, 1f), 12f, 8f, 4f, 8f);
        left.WordWrap = false;
        var right = UiFactory.Label(panel.Transform, "Dicas2", "", 17f);
        right.RectTransform.Anchors(new Vector2(0.5f, 0f), new Vector2(1f, 1f), 6f, 8f, 8f, 8f);
        right.WordWrap = false;
        panel.GameObject.SetActive(false);
        return (panel.GameObject, left, right);
    }

    /// <summary>
    /// One line per action: its key (or pad button), then what it does; actions with nothing bound are left out, and
    /// entries for a pad stick ("@L") show only for the pad.
    /// </summary>
    public static string Hints(ControlBindings bindings, IEnumerable<(string Action, string Label)> actions, bool pad)
    {
        var lines = new List<string>();
        foreach (var (action, label) in actions)
        {
            // "@L"-style entries name a pad stick, listed only after pad input.
            if (action.StartsWith('@'))
            {
                if (pad) lines.Add($"{action[1..]}  {label}");
                continue;
            }
            var key = bindings.Get(action, pad ? BindSlot.Pad : BindSlot.Key);
            if (key == Key.None && !pad) key = bindings.Get(action, BindSlot.AltKey);
            if (key == Key.None) continue;
            lines.Add($"{ControlBindings.Display(key)}  {label}");
        }
        return string.Join('\n', lines);
    }
}
