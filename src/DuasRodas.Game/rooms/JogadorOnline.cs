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

    /// <summary>How far behind the newest pose other players are shown, in seconds.</summary>
    public float atraso = 0.1f;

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

    public void OnStreamState(NetStateStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Write((int)(Engine.Time.RealtimeSinceStartup * 1000));
            stream.Write(Moto.Position);
            stream.Write(Moto.Rotation);
            stream.Write(Personagem.Position);
            stream.Write(Personagem.Rotation);
            stream.Write(Personagem.GameObject.ActiveSelf);
            stream.Write(Sentado is { ActiveSelf: true });
            stream.Write(Animador?.GetFloat("Speed") ?? 0f);
            stream.Write(Animador?.GetBool("Grounded") ?? true);
            stream.Write(Animador?.GetBool("Jump") ?? false);
            stream.Write(Animador?.GetBool("Fly") ?? false);
            return;
        }
        if (!stream.TryRead(out int sentAtMs) || !stream.TryRead(out Vector3 motoAt) || !stream.TryRead(out Quaternion motoRot)
            || !stream.TryRead(out Vector3 riderAt) || !stream.TryRead(out Quaternion riderRot)
            || !stream.TryRead(out bool onFoot) || !stream.TryRead(out bool seated)
            || !stream.TryRead(out float speed) || !stream.TryRead(out bool grounded) || !stream.TryRead(out bool jump) || !stream.TryRead(out bool fly))
            return;
        double sent = sentAtMs / 1000.0, now = Engine.Time.RealtimeSinceStartup;
        if (PosesRecebidas == 0 || Vector3.Distance(motoAt, _lastMoto) > salto || Vector3.Distance(riderAt, _lastRider) > salto)
        {
            _moto.Clear();
            _personagem.Clear();
            Moto.SetPositionAndRotation(motoAt, motoRot);
            Personagem.SetPositionAndRotation(riderAt, riderRot);
        }
        _lastMoto = motoAt;
        _lastRider = riderAt;
        _moto.Add(sent, now, motoAt, motoRot);
        _personagem.Add(sent, now, riderAt, riderRot);
        if (Personagem.GameObject.ActiveSelf != onFoot) Personagem.GameObject.SetActive(onFoot);
        if (Sentado is not null && Sentado.ActiveSelf != seated) Sentado.SetActive(seated);
        if (Animador is not null)
        {
            Animador.SetFloat("Speed", speed);
            Animador.SetBool("Grounded", grounded);
            Animador.SetBool("Jump", jump);
            Animador.SetBool("Fly", fly);
        }
        PosesRecebidas++;
    }
}
