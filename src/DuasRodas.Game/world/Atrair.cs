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

    protected override void Update()
    {
        PontoEntradaSaidaPM = Scene!.FindWithTag("SpawnPM");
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

    /// <summary>The arrest screen's action: pays the fine (the money may go below zero) and loads the map again.</summary>
    public void foipego()
    {
        Carteira.Dinheiro(Engine, -Multa, "Multa paga à polícia");
        Engine.LoadScene(CenaDepoisDaPrisao);
    }
}
