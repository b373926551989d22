/*
 * Feeds the rider's animator each frame with the bike's lean, pitch, steering, speed and airborne
 * state. RiderPose reads the lean, wheelie and steer values back in its LateUpdate, after this
 * Update, so they also drive the procedural pose. References left unassigned are looked up once in
 * Start, and without both nothing is written.
 */
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>The rider animation controller: feeds the rider's animator from the bike controller's public state.</summary>
public sealed class RiderAnimation : Behaviour
{
    public davidamotofisi? moto;
    public Animator? animator;

    internal static readonly int Lean = Animator.StringToHash("Inclinacao");
    internal static readonly int Wheelie = Animator.StringToHash("Empinada");
    internal static readonly int Steer = Animator.StringToHash("Guidao");
    internal static readonly int Speed = Animator.StringToHash("Velocidade");
    internal static readonly int Airborne = Animator.StringToHash("NoAr");

    protected override void Start()
    {
        moto ??= GetComponentInParent<davidamotofisi>();
        animator ??= GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (moto is null || animator is null) return;
        float dt = Engine.Time.DeltaTime;
        // The bike's pitch, nose up positive, in degrees.
        float pitch = -Euler.DeltaAngle(0f, moto.Transform.EulerAngles.X);
        animator.SetFloat(Lean, moto.turnLeanAmount, 0.08f, dt);
        // Scales the pitch so that 45 degrees or more is a full wheelie: 22.5 gives 0.5, nose down
        // gives 0.
        animator.SetFloat(Wheelie, Mathx.Clamp01(pitch / 45f), 0.1f, dt);
        animator.SetFloat(Steer, moto.customSteerAxis, 0.05f, dt);
        animator.SetFloat(Speed, moto.pickUpSpeed);
        animator.SetBool(Airborne, moto.isAirborne);
    }
}
