using System.Numerics;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;

namespace DuasRodas.Game.character;

/// <summary>
/// Flying on foot: the fly button takes charge from the walking behaviour (and gives it back); while flying the
/// rider moves where the camera looks, without gravity.
/// </summary>
/// <remarks>
/// The button does nothing while another behaviour holds the manager's temporary lock or while any behaviour
/// overrides, so flying never starts or stops under an aim or in mid-jump; a press waits <see cref="PressKept"/> for
/// the lock to go, so one made as a jump lands still counts.
/// </remarks>
public sealed class FlyBehaviourMobile : MobileBehaviourBase
{
    public string flyButton = "Fly";
    public float flySpeed = 4f;
    public float sprintFactor = 2f;
    public float flyMaxVerticalAngle = 60f;
    public float speedDampTime = 0.1f;

    /// <summary>How long a press of the fly button waits for the jump's lock to be let go, in seconds.</summary>
    public const float PressKept = 0.15f;

    private int _flyBool;
    private bool _fly;
    private float _pressedUntil = -1f;

    /// <summary>Whether the rider is flying (this behaviour is in charge).</summary>
    public bool IsFlying => _fly;

    protected override void Start()
    {
        _flyBool = Animator.StringToHash("Fly");
        behaviourManager.SubscribeBehaviour(this);
    }

    protected override void Update()
    {
        float now = Engine.Time.GameTime;
        if (Engine.VirtualInput.GetButtonDown(flyButton)) _pressedUntil = now + PressKept;
        // A press is kept a moment: a jump holds the lock for a step or two after the rider touches down, and a press
        // the player made on seeing the landing must not be lost in them. In mid-jump the moment runs out first.
        if (_pressedUntil >= now && !behaviourManager.IsOverriding() && !behaviourManager.GetTempLockStatus(behaviourCode))
        {
            _pressedUntil = -1f;
            if (!_fly) behaviourManager.RegisterBehaviour(behaviourCode);
            else behaviourManager.UnregisterBehaviour(behaviourCode);
            // Charge is only taken from the default behaviour; whoever else is in charge keeps it.
            _fly = behaviourManager.IsCurrentBehaviour(behaviourCode);

            var cam = behaviourManager.GetCamScript;
            if (_fly)
            {
                cam.SetMaxVerticalAngle(flyMaxVerticalAngle);
            }
            else
            {
                cam.ResetMaxVerticalAngle();
                behaviourManager.GetRigidBody.UseGravity = true;
            }
        }
        behaviourManager.GetAnim.SetBool(_flyBool, _fly);
    }

    public override void LocalFixedUpdate()
    {
        var rb = behaviourManager.GetRigidBody;
        rb.UseGravity = false;
        float h = behaviourManager.GetH, v = behaviourManager.GetV;

        var camera = behaviourManager.playerCamera;
        var forward = camera.Forward;
        var right = camera.Right;
        right.Y = 0f;
        right = Mathx.NormalizedOrZero(right);
        var direction = forward * v + right * h;
        float length = direction.Length();
        if (length > 1f) direction /= length;

        float wanted = flySpeed * (behaviourManager.IsSprinting() ? sprintFactor : 1f) * MathF.Min(1f, length);
        var anim = behaviourManager.GetAnim;
        anim.SetFloat(speedFloat, wanted, speedDampTime, Engine.Time.DeltaTime);
        rb.Velocity = length > 1e-4f ? direction / MathF.Max(length, 1e-4f) * anim.GetFloat(speedFloat) : Vector3.Zero;

        if (length > 1e-4f) behaviourManager.SetLastDirection(direction);
        behaviourManager.Repositioning();
    }
}
