using DuasRodas.Game.progress;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Prefs;

namespace DuasRodas.Game.frontend;

/// <summary>Why a binding was refused, or that it was taken.</summary>
public enum BindOutcome
{
    Bound,

    /// <summary>Another action of the same context already has the input.</summary>
    Conflict,

    /// <summary>A keyboard key for the pad slot or a pad button for a key slot.</summary>
    WrongDevice,

    UnknownAction,
}

/// <summary>
/// The player's controls: for each action its two keyboard keys (or mouse buttons) and its game-pad button, saved in
/// the preferences store. The riding and on-foot screens take their keys from here, and the controls screen changes
/// them. One instance per engine (<see cref="For"/>).
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Every action, in the order the controls screen lists them.</summary>
    public static readonly IReadOnlyList<ControlAction> Actions =
    [
        new("Acelerar", "Acelerar", ControlContext.Riding, Key.W, Key.Up, Key.PadRT),
        new("Frear", "Frear / ré", ControlContext.Riding, Key.S, Key.Down, Key.PadLT),
        new("Esquerda", "Virar à esquerda", ControlContext.Riding, Key.A, Key.Left, Key.None),
        new("Direita", "Virar à direita", ControlContext.Riding, Key.D, Key.Right, Key.None),
        new("Empinar", "Empinar", ControlContext.Riding, Key.LeftShift, Key.RightShift, Key.PadA),
        new("Rampa", "Rampa de empinar", ControlContext.Riding, Key.R, Key.None, Key.PadB),
        new("Descer", "Descer da moto", ControlContext.Riding, Key.F, Key.None, Key.PadX),
        new("Buzina", "Buzina", ControlContext.Riding, Key.H, Key.None, Key.PadY),
        new("Manobra1", "Manobra: em pé", ControlContext.Riding, Key.D1, Key.None, Key.PadLB),
        new("Manobra2", "Manobra: superman", ControlContext.Riding, Key.D2, Key.None, Key.PadRB),
        new("Manobra3", "Manobra: sem mãos", ControlContext.Riding, Key.D3, Key.None, Key.PadLeft),
        new("Manobra4", "Manobra: de lado", ControlContext.Riding, Key.D4, Key.None, Key.None),
        new("Manobra5", "Manobra: um pé", ControlContext.Riding, Key.D5, Key.None, Key.None),
        new("Mochila", "Pôr a mochila", ControlContext.Riding, Key.M, Key.None, Key.None),
        new("SemMochila", "Tirar a mochila", ControlContext.Riding, Key.N, Key.None, Key.None),
        new("Setas", "Controle: setas", ControlContext.Riding, Key.F2, Key.None, Key.None),
        new("Joystick", "Controle: joystick", ControlContext.Riding, Key.F3, Key.None, Key.None),
        new("Camera", "Trocar a câmera", ControlContext.Riding, Key.C, Key.None, Key.None),
        new("Frente", "Andar para a frente", ControlContext.OnFoot, Key.W, Key.None, Key.None),
        new("Tras", "Andar para trás", ControlContext.OnFoot, Key.S, Key.None, Key.None),
        new("AndarEsquerda", "Andar para a esquerda", ControlContext.OnFoot, Key.A, Key.None, Key.None),
        new("AndarDireita", "Andar para a direita", ControlContext.OnFoot, Key.D, Key.None, Key.None),
        new("Pular", "Pular", ControlContext.OnFoot, Key.Space, Key.None, Key.PadA),
        new("Correr", "Correr", ControlContext.OnFoot, Key.LeftShift, Key.None, Key.PadB),
        new("Voar", "Voar", ControlContext.OnFoot, Key.F, Key.None, Key.PadY),
        new("Mirar", "Mirar", ControlContext.OnFoot, Key.MouseRight, Key.None, Key.PadLT),
        new("Ombro", "Trocar o ombro", ControlContext.OnFoot, Key.Q, Key.None, Key.PadRB),
        new("Subir", "Subir na moto", ControlContext.OnFoot, Key.E, Key.None, Key.PadX),
        new("Pausa", "Pausa", ControlContext.Everywhere, Key.Escape, Key.None, Key.PadStart),
        new("Ajuda", "Ajuda", ControlContext.Everywhere, Key.F1, Key.None, Key.PadSelect),
        // The city's buttons: the trip in a work zone, the fine when caught, sleep at the shelter; each shows riding or on foot.
        new("Viagem", "Iniciar entrega", ControlContext.Everywhere, Key.T, Key.None, Key.PadUp),
        new("PagarMulta", "Pagar a multa", ControlContext.Everywhere, Key.P, Key.None, Key.PadRight),
        new("Dormir", "Dormir até o amanhecer", ControlContext.Everywhere, Key.Z, Key.None, Key.PadDown),
        // The program's own: the window and the pictures folder (see ProgramKeys).
        new("TelaCheia", "Tela cheia", ControlContext.Everywhere, Key.F11, Key.None, Key.None),
        new("Captura", "Captura de tela", ControlContext.Everywhere, Key.F12, Key.None, Key.None),
    ];

    private static readonly Dictionary<string, ControlAction> ById = Actions.ToDictionary(a => a.Id, StringComparer.Ordinal);

    private readonly Dictionary<string, Key[]> _bound = new(StringComparer.Ordinal);

    public ControlBindings() => ResetToDefaults();

    /// <summary>Goes up by one at every change, so screens built earlier know to take the new keys.</summary>
    public int Version { get; private set; }

    /// <summary>True while the controls screen is open: its keys are the player's answers, so other screens ignore them.</summary>
    public bool Listening { get; set; }

    /// <summary>The last frame the controls screen waited for a new input in (see <see cref="Capturing"/>).</summary>
    public int CaptureFrame { get; set; } = int.MinValue / 2;

    /// <summary>
    /// True in <paramref name="frame"/> when the controls screen waited for a new input in it or the frame before:
    /// whatever is pressed is its answer, the program's own keys (full screen, screenshot) included. A screen that
    /// went away with its scene stops waiting by itself.
    /// </summary>
    public bool Capturing(int frame) => frame - CaptureFrame <= 1;

    /// <summary>The frame the controls screen closed in: the key that closed it does not act again elsewhere.</summary>
    public int QuietFrame { get; set; } = -1;

    /// <summary>True when other screens should leave this frame's keys alone.</summary>
    public bool KeysTaken(int frame) => Listening || QuietFrame == frame;

    public static ControlAction Action(string id) => ById[id];

    /// <summary>The engine's bindings, read from its preferences store the first time they are asked for.</summary>
    public static ControlBindings For(Engine engine)
    {
        if (engine.Services.Find<ControlBindings>() is { } b) return b;
        b = Load(engine.Prefs);
        engine.Services.Register(b);
        return b;
    }

    public Key Get(string id, BindSlot slot) => _bound[id][(int)slot];

    /// <summary>The action's bound inputs, keys first, without the empty slots.</summary>
    public Key[] KeysOf(string id) => [.. _bound[id].Where(k => k != Key.None)];

    /// <summary>
    /// Binds <paramref name="key"/> to one slot of an action (<see cref="Key.None"/> clears it). Refused, and nothing
    /// changes, when another action that can be used at the same time has it; <paramref name="conflict"/> is that action.
    /// </summary>
    public BindOutcome TryBind(string id, BindSlot slot, Key key, out ControlAction? conflict)
    {
        conflict = null;
        if (!ById.TryGetValue(id, out var action)) return BindOutcome.UnknownAction;
        if (key != Key.None)
        {
            if ((slot == BindSlot.Pad) != IsPad(key)) return BindOutcome.WrongDevice;
            conflict = ConflictFor(action, slot, key);
            if (conflict is not null) return BindOutcome.Conflict;
        }
        _bound[id][(int)slot] = key;
        Version++;
        return BindOutcome.Bound;
    }

    /// <summary>The action that already uses <paramref name="key"/> where <paramref name="action"/> can be used, if any.</summary>
    public ControlAction? ConflictFor(ControlAction action, BindSlot slot, Key key)
    {
        foreach (var other in Actions)
        {
            if (!other.SharesContextWith(action)) continue;
            var keys = _bound[other.Id];
            for (int s = 0; s < keys.Length; s++)
            {
                if (keys[s] != key) continue;
                if (other == action && s == (int)slot) continue;
                return other;
            }
        }
        return null;
    }

    public void ResetToDefaults()
    {
        foreach (var a in Actions) _bound[a.Id] = [a.DefaultKey, a.DefaultAltKey, a.DefaultPad];
        Version++;
    }

    /// <summary>True while one of the action's inputs is held.</summary>
    public bool Held(InputState input, string id)
    {
        foreach (var k in _bound[id])
            if (k != Key.None && input.GetKey(k)) return true;
        return false;
    }

    /// <summary>True in the frame one of the action's inputs went down.</summary>
    public bool WentDown(InputState input, string id)
    {
        foreach (var k in _bound[id])
            if (k != Key.None && input.GetKeyDown(k)) return true;
        return false;
    }

    public static bool IsPad(Key key) => key is >= Key.PadA and <= Key.PadRight;

    // ---- saving ----

    /// <summary>The store key of one slot: "Controle.Acelerar.Tecla".</summary>
    public static string PrefKey(string id, BindSlot slot) => PrefKeys.ControlPrefix + id + slot switch
    {
        BindSlot.Key => ".Tecla",
        BindSlot.AltKey => ".Tecla2",
        _ => ".Controle",
    };

    /// <summary>Writes every slot of every action, so a later change of the defaults leaves the player's choice alone.</summary>
    public void Save(PreferencesStore prefs)
    {
        foreach (var a in Actions)
            foreach (var slot in Enum.GetValues<BindSlot>())
                prefs.SetString(PrefKey(a.Id, slot), NameOf(Get(a.Id, slot)));
    }

    /// <summary>
    /// Reads the saved bindings; a slot never saved, or saved with a name that is no input, keeps its default. A saved
    /// set that clashes (a store edited by hand) keeps the first action's input and gives the later one its default,
    /// or nothing when the default clashes too.
    /// </summary>
    public static ControlBindings Load(PreferencesStore prefs)
    {
        var b = new ControlBindings();
        foreach (var a in Actions)
        {
            foreach (var slot in Enum.GetValues<BindSlot>())
            {
                string k = PrefKey(a.Id, slot);
                if (!prefs.HasKey(k)) continue;
                string name = prefs.GetString(k);
                Key key = Key.None;
                if (name.Length > 0 && !KeyNames.TryParse(name, out key)) continue;
                b._bound[a.Id][(int)slot] = Key.None;
                if (b.TryBind(a.Id, slot, key, out _) != BindOutcome.Bound && b.TryBind(a.Id, slot, a.Default(slot), out _) != BindOutcome.Bound)
                    b._bound[a.Id][(int)slot] = Key.None;
            }
        }
        return b;
    }

    // ---- names shown to the player ----

    private static string NameOf(Key key) => key == Key.None ? "" : KeyNames.ToName(key);

    /// <summary>How the interface writes an input: "W", "Shift", "Espaço", "RT", "Botão direito".</summary>
    public static string Display(Key key) => key switch
    {
        Key.None => "—",
        Key.LeftShift => "Shift",
        Key.RightShift => "Shift dir.",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "Ctrl dir.",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Alt dir.",
        Key.Space => "Espaço",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.MouseLeft => "Botão esq.",
        Key.MouseRight => "Botão dir.",
        Key.MouseMiddle => "Botão do meio",
        Key.PadUp => "Pad ↑",
        Key.PadDown => "Pad ↓",
        Key.PadLeft => "Pad ←",
        Key.PadRight => "Pad →",
        Key.PadSelect => "Select",
        Key.PadStart => "Start",
        _ when IsPad(key) => key.ToString()[3..],
        _ => KeyNames.ToName(key),
    };

    /// <summary>The keyboard keys of an action for a hint: "W / ↑", or "" when it has none.</summary>
    public string KeyHint(string id)
    {
        var keys = _bound[id];
        var shown = new List<string>(2);
        if (keys[0] != Key.None) shown.Add(Display(keys[0]));
        if (keys[1] != Key.None) shown.Add(Display(keys[1]));
        return string.Join(" / ", shown);
    }

    /// <summary>Every input of an action for a list: "W / ↑ · RT".</summary>
    public string Describe(string id)
    {
        string keys = KeyHint(id);
        Key pad = Get(id, BindSlot.Pad);
        if (pad == Key.None) return keys.Length > 0 ? keys : "—";
        return keys.Length > 0 ? keys + " · " + Display(pad) : Display(pad);
    }
}
