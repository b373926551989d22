using DuasRodas.Game.character;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>
/// The switchboard of a networked player object, on the object that carries its view: on another player's copy it
/// keeps the bike passive (bodies kinematic; input, suspension, camera toggler, controller and crash handling off, the
/// controller kept off every step); on the owner's copy it takes the riding screen's trick buttons. It receives the two
/// calls that change how the rider looks on every client: "OnPlayerVehicle" (on or off the bike) and "OnManobras" (a
/// trick figure).
/// </summary>
public sealed class vveiculoson : Behaviour, ITrickReceiver
{
    public Transform? HipIKTarget;
    public Transform? ChestIKTarget;
    public Transform Moto = null!;
    public GameObject? Player;
    public GameObject?[] PersonMoto = [];
    public NetworkView? netView;
    public Behaviour? CamName;
    public GameObject? NewCam;
    public Rigidbody[] rigidBodies = [];
    public davidamotofisi? davidamotofisi;
    public amotecerfrentre? MotoSuspensionManager;
    public ficaoscontroll? ficaoscontroll;
    public CameraToggler? CameraToggler;
    public scriptqueda? scriptqueda;
    public RiderAnimation? riderAnimator;

    /// <summary>The bike's trick figures: a trick shows for a while, then the rider sits again, on every copy.</summary>
    public TrickFigures? Manobras;

    /// <summary>The view seen through the adapter the senders use; set with <see cref="netView"/>.</summary>
    public INetworkIdentity? Identity;

    /// <summary>True on the copy of another player.</summary>
    public bool Passivo => netView is { IsMine: false };

    public INetworkIdentity? TrickNetView => netView is { IsOnline: true } ? Identity : null;

    /// <summary>Fills the stored references from the bike object, as the template is authored.</summary>
    public void SetupRigidbodiesArray()
    {
        var bike = Moto.GameObject;
        davidamotofisi = bike.GetComponent<davidamotofisi>();
        ficaoscontroll = bike.GetComponentInChildren<ficaoscontroll>(includeInactive: true);
        MotoSuspensionManager = bike.GetComponentInChildren<amotecerfrentre>(includeInactive: true);
        CameraToggler = bike.GetComponentInChildren<CameraToggler>(includeInactive: true);
        scriptqueda = bike.GetComponent<scriptqueda>();
        Manobras = bike.GetComponent<TrickFigures>();
        var bodies = new List<Rigidbody>();
        if (bike.GetComponent<Rigidbody>() is { } own) bodies.Add(own);
        foreach (var child in Moto.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<Rigidbody>() is { } body) bodies.Add(body);
        rigidBodies = [.. bodies];
    }

    protected override void Awake()
    {
        if (netView is null) return;
        Identity ??= new rooms.NetViewIdentity(netView);
        // The horn sends on the bike's own view: its receivers sit on the bike.
        if (Moto.GameObject.GetComponent<CARHORN>() is { netView: null } horn && Moto.GameObject.GetComponent<NetworkView>() is { } bikeView)
            horn.netView = new rooms.NetViewIdentity(bikeView);
    }

    protected override void Start()
    {
        if (netView is null) return;
        if (Passivo)
        {
            NewCam?.SetActive(false);
            foreach (var body in rigidBodies) body.IsKinematic = true;
            if (ficaoscontroll is not null) ficaoscontroll.Enabled = false;
            if (MotoSuspensionManager is not null) MotoSuspensionManager.Enabled = false;
            if (CameraToggler is not null) CameraToggler.Enabled = false;
            if (davidamotofisi is not null) davidamotofisi.Enabled = false;
            if (scriptqueda is not null) scriptqueda.Enabled = false;
            return;
        }
        if (Scene!.Find("CanvasCarro")?.GetComponent<atvmanob>() is { } tricks) tricks.vveiculoson = this;
    }

    protected override void FixedUpdate()
    {
        // Whatever switches it on, another player's bike is never simulated here.
        if (netView is not null && !netView.IsMine && davidamotofisi is { Enabled: true }) davidamotofisi.Enabled = false;
    }

    [Replicated]
    public void OnPlayerVehicle(bool ii, int I)
    {
        foreach (var pose in PersonMoto) pose?.SetActive(false);
        CamName?.GameObject.SetActive(ii);
        if (ii && I >= 0 && I < PersonMoto.Length) PersonMoto[I]?.SetActive(true);
        Player?.SetActive(!ii);
        // The trick figures end when the rider is off the bike; another player's crash handling is off, so it is told.
        if (Passivo && scriptqueda is not null) scriptqueda.onBike = ii;
        if (!ii && Manobras is not null)
        {
            foreach (var f in Manobras.figures) f?.SetActive(false);
            Manobras.showing = -1;
        }
    }

    [Replicated]
    public void OnManobras(int Manobra)
    {
        if (Manobras is not null) Manobras.OnManobras(Manobra);
        else if (Manobra >= 0 && Manobra < PersonMoto.Length)
        {
            foreach (var pose in PersonMoto) pose?.SetActive(false);
            PersonMoto[Manobra]?.SetActive(true);
        }
    }
}
