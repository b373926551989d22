using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.world;

/// <summary>Keeps the traffic cars shown (<see cref="CARS"/> 0) or hidden (1); any other value leaves them alone.</summary>
public sealed class ATIVADESATIVAVEICOLOS : Behaviour
{
    public int CARS;
    public GameObject? CAR1;
    public GameObject? CAR2;
    public GameObject? CAR3;
    public GameObject? CAR4;
    public GameObject? CAR5;
    public GameObject? CAR6;
    public GameObject? CAR7;
    public GameObject? CAR8;
    public GameObject? CAR9;
    public GameObject? CAR10;

    protected override void Start()
    {
        var scene = Scene!;
        CAR1 = scene.FindWithTag("CAR1");
        CAR2 = scene.FindWithTag("CAR2");
        CAR3 = scene.FindWithTag("CAR3");
        CAR4 = scene.FindWithTag("CAR4");
        CAR5 = scene.FindWithTag("CAR5");
        CAR6 = scene.FindWithTag("CAR6");
        // CAR7 keeps the value the scene gave it and is never switched.
        CAR8 = scene.FindWithTag("CAR8");
        CAR9 = scene.FindWithTag("CAR9");
        CAR10 = scene.FindWithTag("CAR10");
    }

    protected override void Update()
    {
        if (CARS == 0) Mostrar(true);
        else if (CARS == 1) Mostrar(false);
    }

    private void Mostrar(bool visivel)
    {
        CAR1?.SetActive(visivel);
        CAR2?.SetActive(visivel);
        CAR3?.SetActive(visivel);
        CAR4?.SetActive(visivel);
        CAR5?.SetActive(visivel);
        CAR6?.SetActive(visivel);
        CAR8?.SetActive(visivel);
        CAR9?.SetActive(visivel);
        CAR10?.SetActive(visivel);
    }

    /// <summary>Does nothing; kept because the scenes bind it.</summary>
    public void ATIVAPM()
    {
    }
}
