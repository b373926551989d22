using System.Collections;
using System.Numerics;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.world;

/// <summary>A pedestrian: walks its block's waypoints with a character mover, pauses at each, and at the end starts over or goes away.</summary>
public sealed class BotHuman : Behaviour
{
    public Transform?[] waypoints = [];
    public int currentWaypoint;
    public CharacterController? characterController;
    public float speed = 3f;
    public float rotationSpeed = 3f;
    public bool stopwalk;
    public float coldownStopWalk = 2f;
    public bool looping;
    public playansa? playansa;
    public GameObject? Quarteirao;
    public float tempodeColisao;

    private static readonly int Walk = Animator.StringToHash("walk");
    private Animator? _animator;

    protected override void Start()
    {
        if (Quarteirao is null)
        {
            if (playansa is not null) playansa.bots--;
            Engine.Destroy(GameObject);
            return;
        }
        var rota = Quarteirao.Transform;
        if (rota.ChildCount > 0) Transform.LocalPosition = rota.GetChild(0).Position;
        // A block with fewer waypoints than slots leaves the rest empty; walking up to one of those ends the walk.
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = i < rota.ChildCount ? rota.GetChild(i) : null;
        characterController = GetComponent<CharacterController>();
        _animator = GetComponentInChildren<Animator>();
    }

    // Game time at which the pause at a waypoint ends. A timer, not a timed sequence: thirty pedestrians pausing every
    // few seconds would otherwise allocate a sequence each time.
    private double _fimDaPausa = double.NaN;

    protected override void Update()
    {
        Andar();
        // Looked at after the walk, so the frame the pause ends in still walks as paused, and the next one goes on.
        if (!double.IsNaN(_fimDaPausa) && Engine.Time.GameTime >= _fimDaPausa - 1e-4)
        {
            _fimDaPausa = double.NaN;
            FimDaPausa();
        }
    }

    private void Andar()
    {
        if (currentWaypoint >= waypoints.Length) return;
        var alvo = waypoints[currentWaypoint];
        if (alvo is null || alvo.GameObject.IsDestroyed)
        {
            Engine.Destroy(GameObject);
            return;
        }
        var direcao = alvo.Position - Transform.Position;
        float distancia = direcao.Length();
        if (distancia < 1f)
        {
            if (stopwalk) return;
            _animator?.SetBool(Walk, false);
            _fimDaPausa = Engine.Time.GameTime + (double)coldownStopWalk;
            stopwalk = true;
            return;
        }
        direcao = Mathx.NormalizedOrZero(direcao);
        _animator?.SetBool(Walk, true);
        float dt = Engine.Time.DeltaTime;
        characterController?.Move(direcao * speed * dt);
        if (direcao != Vector3.Zero)
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, Platform.Objects.Transform.LookRotation(direcao), rotationSpeed * dt);
    }

    /// <summary>The end of the pause at a waypoint: on to the next one, back to the first, or away.</summary>
    private void FimDaPausa()
    {
        if (currentWaypoint < waypoints.Length && waypoints[currentWaypoint] != waypoints[^1])
        {
            currentWaypoint++;
        }
        else if (looping)
        {
            currentWaypoint = 0;
        }
        else
        {
            if (playansa is not null) playansa.bots--;
            Engine.Destroy(GameObject);
        }
        stopwalk = false;
        _animator?.SetBool(Walk, true);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Collider?.GameObject.GetComponent<BotHuman>() is null) return;
        Engine.Log.Info("colidi");
        float passo = Engine.Time.FixedDeltaTime;
        tempodeColisao += passo;
        if (tempodeColisao < 3f) return;
        if (currentWaypoint >= waypoints.Length || waypoints[currentWaypoint] is not { } alvo) return;
        var posicao = alvo.Position;
        StartCoroutine(returnLastTarget(posicao));
        // The push is by the waypoint's position itself (not the way to it), scaled by the step.
        characterController?.Move(2f * posicao * passo);
        tempodeColisao = -10f;
    }

    private IEnumerator returnLastTarget(Vector3 posicao)
    {
        yield return new WaitForSeconds(3f);
        characterController?.Move(posicao * Engine.Time.DeltaTime);
    }
}
