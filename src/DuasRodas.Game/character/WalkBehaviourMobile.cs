using System.Numerics;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;

namespace DuasRodas.Game.character;

/// <summary>
/// The rider's default behaviour on foot: walks and runs relative to the camera, sprints with the sprint button,
/// and jumps with the jump button.
/// </summary>
/// <remarks>
/// The stick's deflection sets the pace (a light push walks, a full one runs); while the manager says the rider
/// sprints the pace is <see cref="sprintSpeed"/>. A jump holds the manager's temporary lock from take-off to
/// landing, so nothing overrides or takes charge in mid-air.
/// </remarks>
public sealed class WalkBehaviourMobile : MobileBehaviourBase
{
    public float runSpeed = 4.2f;
    public float sprintSpeed = 6.5f;
    public float speedDampTime = 0.1f;
    public float turnSmoothing = 0.12f;
    public string jumpButton = "Jump";
    public float jumpHeight = 1.2f;

    /// <summary>How much of the wanted horizontal velocity is reached per physics step in the air (1 on the ground).</summary>
    public float airControl = 0.05f;

    public float gravity = 9.81f;

    private int _jumpBool;
    private int _groundedBool;
    private bool _jump;
    private bool _falling;

    protected override void Start()
    {
        _jumpBool = Animator.StringToHash("Jump");
        _groundedBool = Animator.StringToHash("Grounded");
        behaviourManager.GetAnim.SetBool(_groundedBool, true);
        behaviourManager.SubscribeBehaviour(this);
        behaviourManager.RegisterDefaultBehaviour(behaviourCode);
    }

    protected override void Update()
    {
        if (!_jump && Engine.VirtualInput.GetButtonDown(jumpButton) && behaviourManager.IsCurrentBehaviour(behaviourCode) &&
            !behaviourManager.IsOverriding())
            _jump = true;
    }

    public override void LocalFixedUpdate()
    {
        MovementManagement(behaviourManager.GetH, behaviourManager.GetV);
        JumpManagement();
    }

    /// <summary>An aim (or any overrider) takes over: the rider stops where it stands.</summary>
    public override void OnOverride()
    {
        var rb = behaviourManager.GetRigidBody;
        rb.Velocity = new Vector3(0f, rb.Velocity.Y, 0f);
    }

    protected override void OnDisable()
    {
        // Hidden in mid-jump (getting on the bike): land at once, or the lock would outlive the jump.
        if (behaviourManager is null) return;
        if (behaviourManager.GetAnim is { } anim && anim.GetBool(_jumpBool)) anim.SetBool(_jumpBool, false);
        behaviourManager.UnlockTempBehaviour(behaviourCode);
        _jump = false;
        _falling = false;
    }

    private void MovementManagement(float h, float v)
    {
        var rb = behaviourManager.GetRigidBody;
        var anim = behaviourManager.GetAnim;
        float dt = Engine.Time.DeltaTime;
        rb.UseGravity = true;

        var direction = Rotating(h, v);
        float push = Mathx.Clamp01(new Vector2(h, v).Length());
        float wanted = push <= 0f ? 0f : behaviourManager.IsSprinting() ? sprintSpeed : push * runSpeed;
        anim.SetFloat(speedFloat, wanted, speedDampTime, dt);
        float speed = anim.GetFloat(speedFloat);

        if (direction == Vector3.Zero)
        {
            var last = behaviourManager.GetLastDirection();
            last.Y = 0f;
            direction = Mathx.NormalizedOrZero(last);
        }
        var horizontal = direction * speed;
        var vel = rb.Velocity;
        float k = !anim.GetBool(_jumpBool) && behaviourManager.IsGrounded() ? 1f : airControl;
        vel.X += (horizontal.X - vel.X) * k;
        vel.Z += (horizontal.Z - vel.Z) * k;
        rb.Velocity = vel;
    }

    /// <summary>Turns the rider towards the camera-relative input; returns the movement direction (zero without input).</summary>
    private Vector3 Rotating(float h, float v)
    {
        var forward = behaviourManager.playerCamera.TransformDirection(Vector3.UnitZ);
        forward.Y = 0f;
        forward = Mathx.NormalizedOrZero(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var target = forward * v + right * h;

        if (behaviourManager.IsMoving() && target.LengthSquared() > 1e-8f)
        {
            var rb = behaviourManager.GetRigidBody;
            var targetRotation = Platform.Objects.Transform.LookRotation(target, Vector3.UnitY);
            rb.MoveRotation(Mathx.Slerp(rb.Rotation, targetRotation, turnSmoothing));
            behaviourManager.SetLastDirection(target);
            return Vector3.Normalize(target);
        }
        behaviourManager.Repositioning();
        return Vector3.Zero;
    }

    private void JumpManagement()
    {
        var rb = behaviourManager.GetRigidBody;
        var anim = behaviourManager.GetAnim;
        bool jumping = anim.GetBool(_jumpBool);
        if (_jump && !jumping)
        {
            if (behaviourManager.IsGrounded() && !behaviourManager.GetTempLockStatus(behaviourCode))
            {
                behaviourManager.LockTempBehaviour(behaviourCode);
                anim.SetBool(_jumpBool, true);
                var vel = rb.Velocity;
                vel.Y = MathF.Sqrt(2f * gravity * jumpHeight);
                rb.Velocity = vel;
                _falling = false;
            }
            else
            {
                // No jump from the air: the press is dropped, not kept for the next landing.
                _jump = false;
            }
        }
        else if (jumping)
        {
            float vy = rb.Velocity.Y;
            if (!_falling && vy < -0.05f) _falling = true;
            if (_falling && vy > -0.05f && behaviourManager.IsGrounded())
            {
                anim.SetBool(_jumpBool, false);
                behaviourManager.UnlockTempBehaviour(behaviourCode);
                _jump = false;
                _falling = false;
            }
        }
    }
}
