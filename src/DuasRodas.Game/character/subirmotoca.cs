using System.Globalization;
using DuasRodas.Game.bike;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.character;

/// <summary>
/// Getting on and off the bike, on the on-foot rider: shows the get-on button inside the bike's entry zone, and
/// switches cameras, on-screen controls and the rider figures both ways.
/// </summary>
/// <remarks>
/// Offline (no network view) the scene holds one bike and the rider figure seated on it, and getting on hides the
/// on-foot rider and shows the seated one. Online the rider and its bike belong to one player object: 0.1 s after
/// start the player's own bike is named "{view id}-{bike index}" (the name the chase camera and the workshop look
/// it up by) and handed to the wheelie control, and getting on and off is sent to every client as a kept call.
/// </remarks>
public sealed class subirmotoca : Behaviour
{
    /// <summary>The bike's networked rider component; online only, unset offline.</summary>
    public Behaviour? vveiculoson;
    public scriptqueda? MotoStatusst;
    public GameObject? PontoEntradaSaida;
    public GameObject? Player;
    public GameObject? PlayerDentrodoCarro;
    public GameObject[] Names = [];
    public GameObject CameraPersonagem = null!;
    public GameObject CameraMoto = null!;
    public GameObject CanvasMoto = null!;
    public GameObject CanvasPersonagem = null!;
    internal GameObject? carro;
    internal bool ColidiuComPorta;
    internal bool start;
    public GameObject? botaoEntrar;
    public graubotao? graubotao;
    public INetworkIdentity? netView;
    public INetworkIdentity? IDPlayerCar;

    protected override void Start()
    {
        if (netView is not null)
        {
            if (netView.IsMine) Invoke(nameof(OnStart), 0.1f);
            return;
        }
        var scene = Scene!;
        MotoStatusst = scene.FindFirst<scriptqueda>();
        Invoke(nameof(CarregaScript), 3f);
        PontoEntradaSaida = scene.FindWithTag("SpawnEntrarSairCarro");
        Player = GameObject;
        PlayerDentrodoCarro = scene.FindWithTag("PlayerDentrodoCarro");
        carro = scene.FindWithTag("Motos");
        PlayerDentrodoCarro?.SetActive(false);
    }

    /// <summary>The name the player's own bike goes by online: the view id and the chosen bike index, joined by "-".</summary>
    public static string NomeDaMoto(int viewId, int idBike) =>
        viewId.ToString(CultureInfo.InvariantCulture) + "-" + idBike.ToString(CultureInfo.InvariantCulture);

    /// <summary>Online set-up, 0.1 s after start: names the player's own bike and wires the riding pieces to it.</summary>
    public void OnStart()
    {
        if (vveiculoson is not null || netView is null) return;
        int idBike = Engine.Prefs.GetInt(PrefKeys.IdBike);
        if (Names.Length > 0 && Names[0] is { IsDestroyed: false } own) own.Name = NomeDaMoto(netView.ViewId, idBike);
        var bike = Scene!.Find(NomeDaMoto(netView.ViewId, idBike));
        if (bike is not null && bike.ActiveInHierarchy)
        {
            if (graubotao is not null)
            {
                graubotao.davidamotofisi = bike;
                graubotao.Moto = bike;
            }
            MotoStatusst = bike.GetComponent<scriptqueda>();
            vveiculoson = bike.GetComponentInParent<bike.vveiculoson>();
        }
        Invoke(nameof(CarregaScript), 3f);
        Player = GameObject;
        if (vveiculoson is bike.vveiculoson { PersonMoto: [{ } seated, ..] }) seated.SetActive(false);
        carro = Scene.FindWithTag("Motos");
    }

    /// <summary>Late set-up, 3 s after start: the bike puts its stand down.</summary>
    public void CarregaScript()
    {
        if (netView is null) PontoEntradaSaida = Scene?.FindWithTag("SpawnEntrarSairCarro") ?? PontoEntradaSaida;
        // Only while on foot: a rider who got on within the first 3 s would otherwise have the stand dropped under a
        // moving bike, which parks it mid-ride.
        if (MotoStatusst is not null && GameObject.ActiveInHierarchy) MotoStatusst.onBike = false;
        Player = GameObject;
        carro = Scene?.FindWithTag("Motos");
    }

    protected override void LateUpdate()
    {
        // Once, in the first late step: the scene always begins on foot, whatever the riding camera and controls were.
        if (start) return;
        CameraMoto.SetActive(false);
        CanvasMoto.SetActive(false);
        start = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "SpawnEntrarSairCarro") return;
        if (netView is not null)
        {
            // Online only the zone of the player's own bike counts; other players' zones are ignored.
            if (!OwnZone(other)) return;
            PontoEntradaSaida = other.GameObject;
            carro = other.Transform.Parent!.GameObject;
            ColidiuComPorta = true;
            botaoEntrar?.SetActive(true);
            return;
        }
        carro = other.Transform.Root.GameObject;
        ColidiuComPorta = true;
        botaoEntrar?.SetActive(true);
    }

    private static bool OwnZone(Collider zone) =>
        zone.Transform.Parent?.GameObject.GetComponent<NetworkView>() is { IsMine: true };

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "SpawnEntrarSairCarro" || (netView is not null && !OwnZone(other))) return;
        carro = null;
        ColidiuComPorta = false;
        botaoEntrar?.SetActive(false);
    }

    /// <summary>Get on: bound to the get-on button.</summary>
    public void EntrarnoCarro()
    {
        if (MotoStatusst is not null) MotoStatusst.onBike = true;
        CameraPersonagem.SetActive(false);
        CanvasPersonagem.SetActive(false);
        CameraMoto.SetActive(true);
        Engine.Log.Info("entrou");
        CanvasMoto.SetActive(true);
        if (netView is null)
        {
            Player?.SetActive(false);
            PlayerDentrodoCarro?.SetActive(true);
        }
        GameObject.SetActive(false);
        SendRiding(true);
    }

    /// <summary>Get off: called by the riding screen's get-off buttons.</summary>
    public void SairdoCarro()
    {
        if (MotoStatusst is not null) MotoStatusst.onBike = false;
        CanvasMoto.SetActive(false);
        if (Player is not null && PontoEntradaSaida is not null)
        {
            Player.Transform.Position = PontoEntradaSaida.Transform.Position;
            // The rider stands where it is put: whatever speed it had when it got on is gone.
            if (Player.GetComponent<Rigidbody>() is { } body) body.Velocity = default;
        }
        if (Player is not null)
        {
            if (Player.GetComponent<MobileBehaviour>() is { } manager) manager.Enabled = true;
            if (Player.GetComponent<WalkBehaviourMobile>() is { } walk) walk.Enabled = true;
        }
        CameraPersonagem.SetActive(true);
        CameraMoto.SetActive(false);
        Player?.SetActive(true);
        Engine.Log.Info("saiu");
        if (netView is null)
        {
            Player?.Transform.SetParent(null, true);
            Player?.SetActive(true);
            PlayerDentrodoCarro?.SetActive(false);
        }
        CanvasPersonagem.SetActive(true);
        SendRiding(false);
    }

    /// <summary>Online, every client (and a later joiner) shows this rider on the bike or on foot.</summary>
    private void SendRiding(bool riding)
    {
        if (vveiculoson is bike.vveiculoson { TrickNetView: { } view }) view.SendToAll("OnPlayerVehicle", true, riding, 0);
    }

    /// <summary>Leave the game for the menu scene, leaving the room service first.</summary>
    public void Desconectar()
    {
        Engine.Services.Find<Platform.Net.IRoomClient>()?.Disconnect();
        Engine.LoadScene("MENU GAMER");
    }

    public void ParaAnimator() { }
}
