using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.world;

/// <summary>The walk of a pedestrian figure: swings its legs and arms while the animator's "walk" is on, and eases them back at rest.</summary>
public sealed class AnimacaoPedestre : Behaviour
{
    public Transform? pernaEsquerda;
    public Transform? pernaDireita;
    public Transform? bracoEsquerdo;
    public Transform? bracoDireito;

    /// <summary>Steps per second.</summary>
    public float passos = 1.8f;

    /// <summary>Swing of the legs at full stride, degrees.</summary>
    public float amplitude = 28f;

    private static readonly int Walk = Animator.StringToHash("walk");
    private Animator? _animator;
    private float _fase;
    private float _peso;

    protected override void Start()
    {
        _animator = GetComponentInParent<Animator>();
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        bool andando = _animator?.GetBool(Walk) ?? false;
        _peso = Mathx.MoveTowards(_peso, andando ? 1f : 0f, 4f * dt);
        if (_peso <= 0f && _fase == 0f) return;
        _fase = andando || _peso > 0f ? (_fase + passos * dt) % 1f : 0f;
        float angulo = MathF.Sin(_fase * MathF.Tau) * amplitude * _peso;
        Girar(pernaEsquerda, angulo);
        Girar(pernaDireita, -angulo);
        Girar(bracoEsquerdo, -0.8f * angulo);
        Girar(bracoDireito, 0.8f * angulo);
    }

    private static void Girar(Transform? membro, float graus)
    {
        if (membro is not null) membro.LocalEulerAngles = new System.Numerics.Vector3(graus, 0f, 0f);
    }
}
