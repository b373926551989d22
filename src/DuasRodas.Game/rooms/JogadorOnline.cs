using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The root of a player object: on the local player's copy it has the map fit the object in as it wakes; on every
/// other copy it makes the object a passive puppet at once (bodies kinematic, controls and bike simulation off, tags
/// cleared so the map's lookups find only the local player). It streams the poses of the bike and of the rider on
/// foot, which of the two figures (on foot, or seated on the bike) shows, and how the rider on foot moves (so its
/// figure walks, stands or jumps on every copy).
/// </summary>
/// <remarks>
/// The work is done when the copy wakes, not when it starts: the room client binds the views before the copy wakes,
/// and nothing on a passive copy may start as the local player's (grab the cameras, read the controls).
/// </remarks>
public class JogadorOnline : Behaviour, INetworkStateObserver
{
    public NetworkView netView = null!;
    public int idBike;
    public Transform Moto = null!;
    public Transform Personagem = null!;
    public GameObject? Sentado;

    /// <summary>The on-foot rider's animator: its walking speed and air state travel with the pose; optional.</summary>
    public Animator? Animador;

    /// <summary>How far behind the owner other players are shown, in seconds, beyond the trip time.</summary>
    public const float AtrasoPadrao = 0.1f;

    /// <summary>How far behind the owner other players are shown, in seconds, beyond the trip time.</summary>
    public float atraso = AtrasoPadrao;

    /// <summary>A jump longer than this between two poses (metres) is shown at once, not slid across the city.</summary>
    public float salto = 25f;

    private readonly TransformInterpolator _moto = new();
    private readonly TransformInterpolator _personagem = new();
    private Vector3 _lastMoto;
    private Vector3 _lastRider;

    /// <summary>Poses received from the owner (on the other copies).</summary>
    public int PosesRecebidas { get; private set; }

    /// <summary>True on every copy but the local player's own.</summary>
    public bool Passivo { get; private set; }

    protected override void Awake()
    {
        _moto.Delay = _personagem.Delay = atraso;
        if (netView.IsMine)
        {
            // First among the scene's roots: lookups by tag and kind walk the roots in order.
            Transform.SetAsFirstSibling();
            Engine.Services.Find<IMontagemJogador>()?.Montar(GameObject, idBike);
            return;
        }
        Passivo = true;
        Untag(Transform);
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true)) body.IsKinematic = true;
        foreach (var b in GameObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (b is davidamotofisi or ficaoscontroll or amotecerfrentre or scriptqueda or graubotao or CameraToggler
                or MobileBehaviour or WalkBehaviourMobile or FlyBehaviourMobile or AimBehaviourBasicMobile or subirmotoca)
                b.Enabled = false;
        }
    }

    private static void Untag(Transform t)
    {
        t.GameObject.Tag = "Untagged";
        foreach (var child in t.Children) Untag(child);
    }

    protected override void Update()
    {
        if (!Passivo) return;
        double now = Engine.Time.RealtimeSinceStartup;
        if (_moto.TrySample(now, out var p, out var r)) Moto.SetPositionAndRotation(p, r);
        if (_personagem.TrySample(now, out p, out r)) Personagem.SetPositionAndRotation(p, r);
    }

    private int _updates;

    /// <summary>Where this player is now: the rider on foot, or the bike.</summary>
    public System.Numerics.Vector3 Onde => Personagem.GameObject.ActiveSelf ? Personagem.Position : Moto.Position;

    protected override void OnEnable() => Scene?.Registry<JogadorOnline>().Add(this);

    protected override void OnDisable() => Scene?.Registry<JogadorOnline>().Remove(this);

    /// <summary>How far the nearest other player's copy is (infinity when alone).</summary>
    public float DistanciaMaisPerto()
    {
        var here = Onde;
        float nearest = float.PositiveInfinity;
        foreach (var other in Scene!.Registry<JogadorOnline>().Items)
            if (other != this) nearest = MathF.Min(nearest, Vector3.DistanceSquared(other.Onde, here));
        return MathF.Sqrt(nearest);
    }

    public void OnStreamState(NetStateStream stream)
    {
        if (stream.IsWriting)
        {
            // Far from everyone the pose goes less often: a full room stays within a modest bandwidth.
            if (!PoseRecord.Due(_updates++, DistanciaMaisPerto())) return;
            new PoseRecord
            {
                SentAtMs = (int)(Engine.Time.RealtimeSinceStartup * 1000),
                MotoPosition = Moto.Position,
                MotoRotation = Moto.Rotation,
                OnFoot = Personagem.GameObject.ActiveSelf,
                Seated = Sentado is { ActiveSelf: true },
                Speed = Animador?.GetFloat("Speed") ?? 0f,
                Grounded = Animador?.GetBool("Grounded") ?? true,
                Jump = Animador?.GetBool("Jump") ?? false,
                Fly = Animador?.GetBool("Fly") ?? false,
                RiderPosition = Personagem.Position,
                RiderRotation = Personagem.Rotation,
            }.Write(stream);
            return;
        }
        if (!PoseRecord.TryRead(stream, out var pose)) return;
        double sent = pose.SentAtMs / 1000.0, now = Engine.Time.RealtimeSinceStartup;
        if (PosesRecebidas == 0 || Vector3.Distance(pose.MotoPosition, _lastMoto) > salto)
        {
            _moto.Clear();
            Moto.SetPositionAndRotation(pose.MotoPosition, pose.MotoRotation);
        }
        _lastMoto = pose.MotoPosition;
        _moto.Add(sent, now, pose.MotoPosition, pose.MotoRotation);
        if (pose.OnFoot)
        {
            if (!Personagem.GameObject.ActiveSelf || Vector3.Distance(pose.RiderPosition, _lastRider) > salto)
            {
                _personagem.Clear();
                Personagem.SetPositionAndRotation(pose.RiderPosition, pose.RiderRotation);
            }
            _lastRider = pose.RiderPosition;
            _personagem.Add(sent, now, pose.RiderPosition, pose.RiderRotation);
        }
        if (Personagem.GameObject.ActiveSelf != pose.OnFoot) Personagem.GameObject.SetActive(pose.OnFoot);
        if (Sentado is not null && Sentado.ActiveSelf != pose.Seated) Sentado.SetActive(pose.Seated);
        if (Animador is not null)
        {
            Animador.SetFloat("Speed", pose.Speed);
            Animador.SetBool("Grounded", pose.Grounded);
            Animador.SetBool("Jump", pose.Jump);
            Animador.SetBool("Fly", pose.Fly);
        }
        PosesRecebidas++;
    }
}
