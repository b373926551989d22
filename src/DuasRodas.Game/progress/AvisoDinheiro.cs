using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.progress;

/// <summary>
/// A short notice of what the player's money just did: the amount ("+R$ 100,00", "-R$ 300,00") and why, shown for a
/// few seconds on the map's screen, one after another.
/// </summary>
public class AvisoDinheiro : Behaviour
{
    public GameObject? painel;
    public Text? valorTxt;
    public Text? motivoTxt;
    public float duracao = 3f;
    public Color corGanho = new(0.35f, 0.95f, 0.45f);
    public Color corGasto = new(1f, 0.45f, 0.4f);

    private float _ate = -1f;

    /// <summary>Tells the player that <paramref name="valor"/> came in (or went out) and why.</summary>
    public static void Avisar(Engine engine, int valor, string motivo)
    {
        if (engine.Services.Find<AvisosPendentes>() is not { } fila)
        {
            fila = new AvisosPendentes();
            engine.Services.Register(fila);
        }
        fila.Adicionar(valor, motivo);
    }

    /// <summary>An amount with its sign, in the wallet's format.</summary>
    public static string ComSinal(int valor) => valor >= 0 ? "+" + moedanoBolso.FormatMoney(valor) : "-" + moedanoBolso.FormatMoney(-valor);

    protected override void Start() => painel?.SetActive(false);

    // A notice that had most of its time is done when the scene goes; one cut short (the fine reloads the map at once)
    // shows again on the next screen.
    protected override void OnDestroy()
    {
        if (_ate >= 0f && _ate - Engine.Time.GameTime < duracao * 0.5f) Engine.Services.Find<AvisosPendentes>()?.Tirar();
    }

    protected override void Update()
    {
        float agora = Engine.Time.GameTime;
        if (_ate >= 0f && agora < _ate) return;
        var fila = Engine.Services.Find<AvisosPendentes>();
        if (_ate >= 0f)
        {
            // The notice shown has had its time.
            fila?.Tirar();
            painel?.SetActive(false);
            _ate = -1f;
        }
        if (fila is null || !fila.TentarVer(out var aviso)) return;
        if (valorTxt is not null)
        {
            valorTxt.Value = ComSinal(aviso.Valor);
            valorTxt.Color = aviso.Valor >= 0 ? corGanho : corGasto;
        }
        if (motivoTxt is not null) motivoTxt.Value = aviso.Texto;
        painel?.SetActive(true);
        _ate = agora + duracao;
    }
}
