using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>
/// A traffic car: drives the streets of the scene's navigation mesh in the right-hand lane, turns at random at each
/// crossing (never back the way it came unless the street ends), and brakes for whatever is ahead in its lane.
/// </summary>
/// <remarks>Moves its object directly; a kinematic body on it lets the bike run into it.</remarks>
public sealed class CarroTrafego : Behaviour
{
    /// <summary>Cruising speed, metres per second.</summary>
    public float velocidade = 9f;

    /// <summary>Speed gained per second; braking is twice as hard.</summary>
    public float aceleracao = 3f;

    /// <summary>How far right of the street's centre line the lane runs.</summary>
    public float faixa = 2.5f;

    /// <summary>How far before a crossing's centre a turn begins.</summary>
    public float raioCurva = 5f;

    /// <summary>Something nearer than this ahead in the lane stops the car; at twice this it starts to slow.</summary>
    public float distanciaFreio = 7f;

    /// <summary>Height of the look-ahead over the road.</summary>
    public float alturaSensor = 0.8f;

    private const int PontosCurva = 6;
    private readonly List<Vector3> _pontos = [];
    private NavMesh? _mesh;
    private int _de = -1;
    private int _para = -1;
    private int _ponto;
    private float _vel;
    private float _parado;
    private float _semEsperarAte = float.NegativeInfinity;

    // Two cars that see each other in a crossing would wait for ever; after this long standing, a car stops
    // waiting for other cars (never for the bike or a pedestrian) for a while, long enough to get past.
    private const float PacienciaParado = 4f;
    private const float TempoSemEsperar = 3f;

    /// <summary>Speed now, metres per second.</summary>
    public float Velocidade => _vel;

    /// <summary>The crossing the car is driving to (a node of the mesh), −1 before it has a street.</summary>
    public int Destino => _para;

    protected override void Start()
    {
        foreach (var s in Scene!.Registry<NavMeshSurface>().Items)
        {
            if (s.Mesh is null || !s.Mesh.SamplePosition(Transform.Position, float.PositiveInfinity, out var hit)) continue;
            _mesh = s.Mesh;
            var e = _mesh.GetEdge(hit.Edge);
            // Head for the end of the street the car's nose points at.
            var fwd = Transform.Forward;
            bool paraB = Vector3.Dot(_mesh.GetNode(e.B) - _mesh.GetNode(e.A), fwd) >= 0f;
            _de = paraB ? e.A : e.B;
            _para = paraB ? e.B : e.A;
            var (a, b) = Faixa(_de, _para);
            var here = ProjectOnSegment(Transform.Position, a, b);
            _pontos.Clear();
            _pontos.Add(here);
            _pontos.Add(b);
            _ponto = 1;
            Transform.Position = here;
            Transform.Rotation = Platform.Objects.Transform.LookRotation(Direcao(_de, _para));
            break;
        }
    }

    protected override void Update()
    {
        if (_mesh is null) return;
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        _parado = _vel < 0.1f ? _parado + dt : 0f;
        float agora = Engine.Time.GameTime;
        if (_parado > PacienciaParado)
        {
            _semEsperarAte = agora + TempoSemEsperar;
            _parado = 0f;
        }
        float alvo = velocidade * Livre(ignorarCarros: agora < _semEsperarAte);
        _vel = alvo > _vel ? Mathx.MoveTowards(_vel, alvo, aceleracao * dt) : Mathx.MoveTowards(_vel, alvo, 2f * aceleracao * dt);
        float passo = _vel * dt;
        var pos = Transform.Position;
        while (passo > 0f)
        {
            if (_ponto >= _pontos.Count) ProximaRua();
            var p = _pontos[_ponto];
            float d = Vector3.Distance(pos, p);
            if (passo >= d)
            {
                pos = p;
                passo -= d;
                _ponto++;
            }
            else
            {
                pos += (p - pos) * (passo / d);
                passo = 0f;
            }
        }
        var mov = pos - Transform.Position;
        Transform.Position = pos;
        if (mov.LengthSquared() > 1e-8f) Transform.Rotation = Platform.Objects.Transform.LookRotation(Vector3.Normalize(mov));
    }

    /// <summary>1 with a clear lane, falling to 0 as something comes within the braking distance.</summary>
    private float Livre(bool ignorarCarros)
    {
        var physics = Scene!.Physics;
        var origem = Transform.Position + new Vector3(0f, alturaSensor, 0f);
        // Every layer: the bike keeps its own parts out of the usual casts, but a car must see it.
        if (!physics.Raycast(origem, Transform.Forward, out var hit, 2f * distanciaFreio + 3f, Layers.Everything, QueryTriggerInteraction.Ignore)) return 1f;
        // Only what moves counts: in a turn the look-ahead sweeps over the corner houses, which never enter the lane.
        if (hit.Collider is not { } c || (c.AttachedRigidbody is null && c is not CharacterController)) return 1f;
        if (ignorarCarros && c.GetComponentInParent<CarroTrafego>() is not null) return 1f;
        return Mathx.InverseLerp(distanciaFreio, 2f * distanciaFreio, hit.Distance);
    }

    /// <summary>Picks the next street at the crossing ahead and lays out the turn into it and the street itself.</summary>
    private void ProximaRua()
    {
        var mesh = _mesh!;
        var saidas = mesh.EdgesOf(_para);
        int escolhas = 0;
        foreach (int e in saidas)
            if (mesh.OtherEnd(e, _para) != _de) escolhas++;
        int proximo = _de;
        if (escolhas > 0)
        {
            int k = Sorteio.Range(Engine, 0, escolhas);
            foreach (int e in saidas)
            {
                int n = mesh.OtherEnd(e, _para);
                if (n == _de) continue;
                if (k-- == 0)
                {
                    proximo = n;
                    break;
                }
            }
        }
        var (_, fim) = Faixa(_de, _para);
        var (inicio, depois) = Faixa(_para, proximo);
        var d1 = Direcao(_de, _para);
        var d2 = Direcao(_para, proximo);
        var p0 = fim;
        var p2 = inicio;
        var controle = Cruzamento(p0, d1, p2, d2) ?? (p0 + p2) / 2f;
        _pontos.Clear();
        for (int i = 1; i <= PontosCurva; i++)
        {
            float t = i / (float)PontosCurva;
            float u = 1f - t;
            _pontos.Add(u * u * p0 + 2f * u * t * controle + t * t * p2);
        }
        _pontos.Add(depois);
        _ponto = 0;
        _de = _para;
        _para = proximo;
    }

    /// <summary>The lane from crossing a to crossing b: where it leaves a's turn and where it meets b's.</summary>
    private (Vector3 Inicio, Vector3 Fim) Faixa(int a, int b)
    {
        var pa = _mesh!.GetNode(a);
        var pb = _mesh.GetNode(b);
        var d = Direcao(a, b);
        var direita = new Vector3(d.Z, 0f, -d.X);
        return (pa + direita * faixa + d * raioCurva, pb + direita * faixa - d * raioCurva);
    }

    private Vector3 Direcao(int a, int b)
    {
        var v = _mesh!.GetNode(b) - _mesh.GetNode(a);
        v.Y = 0f;
        return Mathx.NormalizedOrZero(v);
    }

    /// <summary>Where the line through p1 along d1 meets the line through p2 along d2 (in the ground plane); null when parallel.</summary>
    private static Vector3? Cruzamento(Vector3 p1, Vector3 d1, Vector3 p2, Vector3 d2)
    {
        float den = d1.X * d2.Z - d1.Z * d2.X;
        if (MathF.Abs(den) < 1e-3f) return null;
        var w = p2 - p1;
        float t = (w.X * d2.Z - w.Z * d2.X) / den;
        return p1 + d1 * t;
    }

    private static Vector3 ProjectOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? System.Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }
}
