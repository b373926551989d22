using System.Collections;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>One police unit: drives after the bike over the navigation mesh, spins its wheels, and arrests on touch.</summary>
/// <remarks>
/// The unit asks for its hide (<see cref="fulga"/>) every physics step and for the arrest screen
/// (<see cref="delay"/>) every frame of a touch. Each ask used to start a new timed sequence, thousands
/// of them per unit and, for the arrest screen, without end. Now a unit keeps at most one of each; the
/// one sequence does what the many did together: the hide lands 59.99 s after the unit started and then
/// at every step for as long as the steps go on, and the arrest screen comes 2.99 s after the first touch
/// and again every 2.99 s.
/// </remarks>
public sealed class Policia : Behaviour
{
    public const float GiroRoda = 15f;
    public const float EsperaFulga = 59.99f;
    public const float EsperaPreso = 2.99f;

    public GameObject? pm;
    public bool ToDentro;
    public GameObject? RodaD;
    public GameObject? RodaT;
    public GameObject? Player;
    public GameObject? Preso;
    public NavMeshAgent? navMesh;

    private Sequence? _fulga;
    private Sequence? _delay;
    private float _ultimoPasso;

    protected override void Start()
    {
        _ultimoPasso = Engine.Time.GameTime;
        PedirFulga();
    }

    protected override void FixedUpdate()
    {
        _ultimoPasso = Engine.Time.GameTime;
        PedirFulga();
        Player = Scene!.FindWithTag("Motos");
        RodaD?.Transform.Rotate(GiroRoda, 0f, 0f, Space.Self);
        RodaT?.Transform.Rotate(GiroRoda, 0f, 0f, Space.Self);
        if (navMesh is null) return;
        if (!navMesh.IsOnNavMesh)
        {
            Engine.Log.Info("NavMeshAgent is not on a NavMesh");
            return;
        }
        if (Player is not null) navMesh.SetDestination(Player.Transform.Position);
    }

    protected override void Update()
    {
        navMesh = GetComponent<NavMeshAgent>();
        if (!ToDentro) return;
        Engine.Log.Info("Perdeu");
        if (_delay is null || _delay.IsDone) _delay = StartCoroutine(delay());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Motos") ToDentro = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Motos") ToDentro = false;
    }

    private void PedirFulga()
    {
        if (_fulga is null || _fulga.IsDone) _fulga = StartCoroutine(fulga());
    }

    private IEnumerator fulga()
    {
        yield return new WaitForSeconds(EsperaFulga);
        while (true)
        {
            pm?.SetActive(false);
            // The last step's own hide would land 59.99 s after that step.
            if (Engine.Time.GameTime - _ultimoPasso >= EsperaFulga) yield break;
            yield return null;
        }
    }

    // Yielded again at every round of the loop below, which runs as long as the unit is out.
    private static readonly WaitForSeconds EsperaDoPreso = new(EsperaPreso);

    private IEnumerator delay()
    {
        while (true)
        {
            yield return EsperaDoPreso;
            Preso?.SetActive(true);
        }
    }
}
