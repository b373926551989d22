using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.world;

/// <summary>The police dispatcher: switches the units on at the entry point, and takes the fine after an arrest.</summary>
public sealed class Atrair : Behaviour
{
    public const int Multa = 300;

    /// <summary>The scene that an arrest loads.</summary>
    public const int CenaDepoisDaPrisao = 1;

    public GameObject[] CANVA = [];
    public GameObject? PontoEntradaSaidaPM;

    /// <summary>The arrest screen: a map left while it shows (back to the menu, or closing the game) takes the fine.</summary>
    public GameObject? TelaPreso;

    private bool _preso;
    private bool _multaPaga;

    protected override void Update()
    {
        PontoEntradaSaidaPM = Scene!.FindWithTag("SpawnPM");
        _preso = TelaPreso is { ActiveInHierarchy: true };
    }

    /// <summary>Shows every police unit and puts it at the entry point (position only).</summary>
    public void ATIVAPM()
    {
        foreach (var unidade in CANVA)
        {
            unidade.SetActive(true);
            if (PontoEntradaSaidaPM is not null) unidade.Transform.Position = PontoEntradaSaidaPM.Transform.Position;
        }
    }

    /// <summary>
    /// The arrest screen's action: pays the fine (the money may go below zero) and loads the map again. The fine is
    /// taken once, however often the button and its key are pressed before the map goes.
    /// </summary>
    public void foipego()
    {
        if (_multaPaga) return;
        _multaPaga = true;
        Carteira.Dinheiro(Engine, -Multa, "Multa paga à polícia");
        Engine.LoadScene(CenaDepoisDaPrisao);
    }

    protected override void OnDestroy()
    {
        // Leaving the map under arrest is no way out of the fine.
        if (!_preso || _multaPaga || Scene?.Engine is not { } engine) return;
        _multaPaga = true;
        Carteira.Dinheiro(engine, -Multa, "Multa paga à polícia");
    }
}
