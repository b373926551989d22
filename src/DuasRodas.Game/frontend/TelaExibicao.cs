using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// The display settings: window size, full screen, vertical sync, frame-rate cap, interface size and the speed unit.
/// Each choice is saved at once; the program applies the window's, and the interface and readout follow theirs.
/// </summary>
public class TelaExibicao : Behaviour
{
    /// <summary>The window sizes offered.</summary>
    public static readonly (int Width, int Height)[] Tamanhos = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The frame-rate caps offered; 0 is none.</summary>
    public static readonly int[] Limites = [0, 30, 60, 120, 144];

    public const int MinEscala = 75, MaxEscala = 150;

    public Dropdown? tamanho;
    public Toggle? telaCheia;
    public Toggle? vsync;
    public Dropdown? limite;
    public Slider? escala;
    public Text? valorEscala;
    public Toggle? kmh;
    public GameObject? telaAnterior;

    private bool _ligado;
    private int _versaoTeclas = -1;

    public static string[] NomesTamanhos => [.. Tamanhos.Select(t => $"{t.Width} × {t.Height}")];

    public static string[] NomesLimites => [.. Limites.Select(l => l == 0 ? "Sem limite" : $"{l} por segundo")];

    /// <summary>The interface size saved, as a factor (0.75..1.5).</summary>
    public static float Escala(PreferencesStore prefs) => Math.Clamp(prefs.GetInt(PrefKeys.InterfaceScale, 100), MinEscala, MaxEscala) / 100f;

    protected override void Start() => Wire();

    private void Wire()
    {
        if (_ligado) return;
        _ligado = true;
        var prefs = Engine.Prefs;
        tamanho?.SetValueWithoutNotify(Math.Clamp(prefs.GetInt(PrefKeys.WindowSize, 0), 0, Tamanhos.Length - 1));
        tamanho?.OnValueChanged.AddListener(v => prefs.SetInt(PrefKeys.WindowSize, Math.Clamp(v, 0, Tamanhos.Length - 1)));
        telaCheia?.SetIsOnWithoutNotify(prefs.GetInt(PrefKeys.FullScreen, 0) == 1);
        telaCheia?.OnValueChanged.AddListener(on => prefs.SetInt(PrefKeys.FullScreen, on ? 1 : 0));
        vsync?.SetIsOnWithoutNotify(prefs.GetInt(PrefKeys.VSync, 1) == 1);
        vsync?.OnValueChanged.AddListener(on => prefs.SetInt(PrefKeys.VSync, on ? 1 : 0));
        limite?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(Limites, prefs.GetInt(PrefKeys.FrameCap, 0))));
        limite?.OnValueChanged.AddListener(v => prefs.SetInt(PrefKeys.FrameCap, Limites[Math.Clamp(v, 0, Limites.Length - 1)]));
        escala?.SetValue(Escala(prefs) * 100f);
        ShowScale(escala?.Value ?? 100f);
        escala?.OnValueChanged.AddListener(v =>
        {
            int percent = (int)MathF.Round(Math.Clamp(v, MinEscala, MaxEscala) / 5f) * 5;
            prefs.SetInt(PrefKeys.InterfaceScale, percent);
            ShowScale(percent);
        });
        kmh?.SetIsOnWithoutNotify(prefs.GetInt(PrefKeys.SpeedKmh, 0) == 1);
        kmh?.OnValueChanged.AddListener(on => prefs.SetInt(PrefKeys.SpeedKmh, on ? 1 : 0));
    }

    private void ShowScale(float percent)
    {
        if (valorEscala is not null) valorEscala.Value = $"{percent:0} %";
    }

    protected override void OnEnable()
    {
        if (Scene is null) return;
        ControlBindings.For(Engine).Listening = true;
    }

    protected override void OnDisable()
    {
        if (Scene is null) return;
        ControlBindings.For(Engine).Listening = false;
        ControlBindings.For(Engine).QuietFrame = Engine.Time.FrameCount;
    }

    // Esc goes back to the settings (the pause menu leaves this frame's keys alone while a screen of its own is open).
    protected override void Update()
    {
        NameFullScreenKey();
        if (Engine.Input.GetKeyDown(Platform.Input.Key.Escape)) FecharTela();
    }

    // The full-screen switch names its key as the player has it now.
    private void NameFullScreenKey()
    {
        var bindings = ControlBindings.For(Engine);
        if (bindings.Version == _versaoTeclas || telaCheia?.GetComponentInChildren<Text>(includeInactive: true) is not { } label) return;
        _versaoTeclas = bindings.Version;
        var key = bindings.Get("TelaCheia", BindSlot.Key);
        label.Value = key == Platform.Input.Key.None ? "Tela cheia" : $"Tela cheia ({ControlBindings.Display(key)})";
    }

    public void AbrirTela()
    {
        telaAnterior?.SetActive(false);
        GameObject.SetActive(true);
        Wire();
        NameFullScreenKey();
    }

    public void FecharTela()
    {
        GameObject.SetActive(false);
        telaAnterior?.SetActive(true);
    }
}
