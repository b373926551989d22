using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>The alert zone: while the bike is inside, the police units are held at their entry point and the alert is shown.</summary>
public sealed class OffCanvas : Behaviour
{
    public bool ToDentro;
    public GameObject? Canvas1;
    public Atrair? AtrairSt;

    protected override void Start()
    {
        AtrairSt = Scene!.FindFirst<Atrair>();
        Canvas1 = Scene.FindWithTag("PM");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Motos") ToDentro = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Motos") ToDentro = false;
    }

    protected override void Update()
    {
        if (!ToDentro) return;
        AtrairSt?.ATIVAPM();
        Canvas1?.SetActive(true);
    }
}
