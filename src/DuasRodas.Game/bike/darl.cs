using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>On the rider's body trigger: touching the ground turns the animated rider into loose body parts.</summary>
public sealed class darl : Behaviour
{
    public GameObject? canvas_caindo;
    public GameObject? Moto_pai;
    public davidamotofisi? moto;
    public GameObject? freestyle;
    public GameObject? anim;
    public GameObject? colisor;
    public GameObject? rig;
    public GameObject? RigBuilder;
    public bool freestyle_Ativado;
    public GameObject? player;
    public Rigidbody[] colisores_corpo = [];
    public Collider[] capsule_corpo = [];
    public bool caindo_ativado;
    public float impulseForce;

    protected override void Start()
    {
        caindo_ativado = false;
        freestyle_Ativado = false;
    }

    protected override void Update()
    {
        bool loose = caindo_ativado;
        foreach (var body in colisores_corpo)
            if (body is not null) body.IsKinematic = !loose;
        foreach (var c in capsule_corpo)
            if (c is not null) c.IsTrigger = !loose;
    }

    protected override void OnTriggerEnter(Collider other) => TouchedBy(other);

    /// <summary>A collider entered the rider's trigger volume; the ground turns the rider loose.</summary>
    internal void TouchedBy(Collider other)
    {
        if (!other.GameObject.CompareTag("Ground")) return;
        // The rider reappears on a bike that may still lie on its side (the crash reset shows the rider one frame
        // before the controller comes back and rights the bike): a touch while the controller is off is not a fall.
        if (GetComponentInParent<davidamotofisi>() is { Enabled: false }) return;
        player?.Transform.SetParent(null, true);
        caindo_ativado = true;
        Engine.Log.Info("Colidiu");
        freestyle_Ativado = true;
        if (RigBuilder is not null)
        {
            foreach (var c in RigBuilder.GetComponents<RiderRig>()) c.Enabled = false;
            foreach (var c in RigBuilder.GetComponents<RiderAnimation>()) c.Enabled = false;
            foreach (var c in RigBuilder.GetComponents<RiderPose>()) c.Enabled = false;
        }
        if (player?.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        canvas_caindo?.SetActive(true);
    }
}
