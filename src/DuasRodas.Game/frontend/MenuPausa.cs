using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>
/// The maps' pause menu: Esc (or the pause button) stops game time and shows resume, settings and the way back to
/// "MENU GAMER". Game time always runs again when the menu closes or its scene goes, so no scene is left frozen.
/// </summary>
public class MenuPausa : Behaviour
{
    public GameObject painel = null!;
    public GameObject? telaConfiguracoes;
    public GameObject? voltando;
    public mudamudacenna fluxo = null!;
    public bool pausado;

    private float _escalaAntes = 1f;

    protected override void Start()
    {
        painel.SetActive(false);
        telaConfiguracoes?.SetActive(false);
        voltando?.SetActive(false);
        if (fluxo.adManagerSt is null) fluxo.adManagerSt = Scene!.FindFirst<AdsController>();
    }

    protected override void Update()
    {
        var bindings = ControlBindings.For(Engine);
        // While the controls screen is open, its keys are the player's answers, not a pause.
        if (bindings.KeysTaken(Engine.Time.FrameCount) || !bindings.WentDown(Engine.Input, "Pausa")) return;
        // The key that closes an open chat does not also pause; the next press does.
        if (Scene!.FindFirst<rooms.ChatCaixa>() is { FechouAgora: true }) return;
        if (telaConfiguracoes is { ActiveSelf: true }) FecharConfiguracoes();
        else if (pausado) Continuar();
        else Pausar();
    }

    public void Pausar()
    {
        if (pausado) return;
        pausado = true;
        _escalaAntes = Engine.Time.TimeScale > 0f ? Engine.Time.TimeScale : 1f;
        Engine.Time.TimeScale = 0f;
        painel.SetActive(true);
    }

    public void Continuar()
    {
        if (!pausado) return;
        pausado = false;
        Engine.Time.TimeScale = _escalaAntes;
        painel.SetActive(false);
        telaConfiguracoes?.SetActive(false);
    }

    public void AbrirConfiguracoes()
    {
        painel.SetActive(false);
        telaConfiguracoes?.SetActive(true);
    }

    public void FecharConfiguracoes()
    {
        telaConfiguracoes?.SetActive(false);
        painel.SetActive(pausado);
    }

    /// <summary>Back to the menu: game time runs again (the return waits 2 s of it) and the interstitial is offered.</summary>
    public void VoltarAoMenu()
    {
        Continuar();
        voltando?.SetActive(true);
        fluxo.SwitchScene();
    }

    protected override void OnDestroy()
    {
        if (pausado && Scene?.Engine is { } engine) engine.Time.TimeScale = _escalaAntes;
    }
}
