using DuasRodas.Game.progress;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// The controls screen: each action with its two keys and its pad button. Clicking one waits for the new key or
/// button (Esc cancels, Delete leaves the slot empty); a key another action already has is refused and the screen
/// says which action has it. Also the touch controls' mode, the mouse's sensitivity and invert for the on-foot camera,
/// and a reset to the defaults. Every change is saved at once.
/// </summary>
public class TelaControles : Behaviour
{
    /// <summary>Mouse sensitivity's range, 1 being the game's normal.</summary>
    public const float MinSensibilidade = 0.25f, MaxSensibilidade = 3f;

    public Text? aviso;
    public Slider? sensibilidade;
    public Text? valorSensibilidade;
    public Toggle? inverter;
    public Dropdown? controlesNaTela;

    /// <summary>The screen this one was opened from, shown again when it closes.</summary>
    public GameObject? telaAnterior;

    /// <summary>The text of each slot's button, by action id and slot.</summary>
    public Dictionary<(string Action, BindSlot Slot), Text> rotulos = [];

    private (string Action, BindSlot Slot)? _esperando;
    private int _desde;
    private int _version = -1;
    private bool _ligado;

    /// <summary>The slot waiting for a key, if any.</summary>
    public (string Action, BindSlot Slot)? Esperando => _esperando;

    private ControlBindings Bindings => ControlBindings.For(Engine);

    protected override void Start() => Wire();

    // Opened by a click, the screen is used before its first frame's Start.
    private void Wire()
    {
        if (_ligado) return;
        _ligado = true;
        sensibilidade?.SetValue(Math.Clamp(Engine.Prefs.GetFloat(PrefKeys.MouseSensitivity, 1f), MinSensibilidade, MaxSensibilidade));
        sensibilidade?.OnValueChanged.AddListener(v =>
        {
            Engine.Prefs.SetFloat(PrefKeys.MouseSensitivity, v);
            ShowSensitivity(v);
        });
        ShowSensitivity(sensibilidade?.Value ?? 1f);
        inverter?.SetIsOn(Engine.Prefs.GetInt(PrefKeys.MouseInvert, 0) == 1);
        inverter?.OnValueChanged.AddListener(on => Engine.Prefs.SetInt(PrefKeys.MouseInvert, on ? 1 : 0));
        controlesNaTela?.SetValueWithoutNotify(ControlesNaTela.Mode(Engine.Prefs));
        controlesNaTela?.OnValueChanged.AddListener(v => Engine.Prefs.SetInt(PrefKeys.TouchControlsMode, Math.Clamp(v, ControlesNaTela.Automatico, ControlesNaTela.Nunca)));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Scene is null) return;
        Bindings.Listening = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (Scene is null) return;
        _esperando = null;
        Bindings.Listening = false;
        Bindings.QuietFrame = Engine.Time.FrameCount;
    }

    public void AbrirControles()
    {
        telaAnterior?.SetActive(false);
        GameObject.SetActive(true);
        Wire();
        Refresh();
    }

    public void FecharControles()
    {
        GameObject.SetActive(false);
        telaAnterior?.SetActive(true);
    }

    public void TrocarTecla(string action) => Listen(action, BindSlot.Key);

    public void TrocarTecla2(string action) => Listen(action, BindSlot.AltKey);

    public void TrocarBotao(string action) => Listen(action, BindSlot.Pad);

    public void RestaurarPadroes()
    {
        _esperando = null;
        Bindings.ResetToDefaults();
        Bindings.Save(Engine.Prefs);
        Say("Teclas e botões de volta ao padrão.");
        Refresh();
    }

    private void Listen(string action, BindSlot slot)
    {
        _esperando = (action, slot);
        _desde = Engine.Time.FrameCount;
        Bindings.CaptureFrame = _desde;
        Say(slot == BindSlot.Pad
            ? $"{ControlBindings.Action(action).Label}: aperte o botão do controle (Esc cancela, Delete deixa sem)."
            : $"{ControlBindings.Action(action).Label}: aperte a tecla (Esc cancela, Delete deixa sem).");
        Refresh();
    }

    protected override void Update()
    {
        if (Bindings.Version != _version) Refresh();
        var input = Engine.Input;
        if (_esperando is not { } wait)
        {
            if (input.GetKeyDown(Key.Escape)) FecharControles();
            return;
        }
        // Every key is the answer while a slot waits, the program's own (full screen, screenshot) too.
        Bindings.CaptureFrame = Engine.Time.FrameCount;
        // The click that asked for the key is not the answer.
        if (Engine.Time.FrameCount <= _desde || !input.TryGetKeyDown(out var key) || key == Key.MouseLeft) return;
        if (key == Key.Escape)
        {
            _esperando = null;
            Say("Troca cancelada.");
            Refresh();
            return;
        }
        Answer(wait.Action, wait.Slot, key is Key.Delete or Key.Backspace ? Key.None : key);
    }

    /// <summary>Binds <paramref name="key"/> to the slot waiting, or says why not and keeps waiting.</summary>
    public void Answer(string action, BindSlot slot, Key key)
    {
        var label = ControlBindings.Action(action).Label;
        switch (Bindings.TryBind(action, slot, key, out var other))
        {
            case BindOutcome.Bound:
                _esperando = null;
                Bindings.Save(Engine.Prefs);
                Say(key == Key.None ? $"{label}: sem {SlotName(slot)}." : $"{label}: {ControlBindings.Display(key)}.");
                break;
            case BindOutcome.Conflict:
                Say($"{ControlBindings.Display(key)} já é de «{other!.Label}». Escolha outra, ou troque aquela primeiro.");
                break;
            case BindOutcome.WrongDevice:
                Say(slot == BindSlot.Pad ? "Aqui vai um botão do controle. Aperte um botão do controle." : "Aqui vai uma tecla ou um botão do mouse.");
                break;
        }
        Refresh();
    }

    private static string SlotName(BindSlot slot) => slot == BindSlot.Pad ? "botão do controle" : "tecla";

    private void Say(string text)
    {
        if (aviso is not null) aviso.Value = text;
    }

    private void ShowSensitivity(float v)
    {
        if (valorSensibilidade is not null) valorSensibilidade.Value = $"{v * 100f:0} %";
    }

    private void Refresh()
    {
        if (Scene is null) return;
        var b = Bindings;
        _version = b.Version;
        foreach (var ((action, slot), text) in rotulos)
            text.Value = _esperando == (action, slot) ? "…" : ControlBindings.Display(b.Get(action, slot));
    }
}
