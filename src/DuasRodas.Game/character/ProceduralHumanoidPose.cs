using System.Numerics;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.character;

/// <summary>
/// Poses a humanoid made of limb objects from the rider's animation parameters: idle, walk, run and sprint by
/// "Speed", the jump by "Jump" or leaving the ground ("Grounded"), flying by "Fly" and aiming by "Aim".
/// </summary>
/// <remarks>
/// Limbs hang along their object's −Y (the spine and head stand along +Y); a positive pitch (rotation about local X)
/// swings a hanging limb backwards and tips a standing one forwards.
/// Each limb eases towards its pose, so switching between poses blends instead of snapping.
/// </remarks>
public sealed class ProceduralHumanoidPose : Behaviour
{
    public Animator animator = null!;
    public Transform hips = null!;
    public Transform spine = null!;
    public Transform head = null!;
    public Transform leftArm = null!;
    public Transform leftForeArm = null!;
    public Transform rightArm = null!;
    public Transform rightForeArm = null!;
    public Transform leftUpLeg = null!;
    public Transform leftLeg = null!;
    public Transform rightUpLeg = null!;
    public Transform rightLeg = null!;

    /// <summary>The "Speed" of a walk, a run and a sprint (metres per second): the gait blends between them.</summary>
    public float walkSpeed = 1.6f;
    public float runSpeed = 4.2f;
    public float sprintSpeed = 6.5f;

    /// <summary>Metres covered by one full stride (two steps) at a walk and at a sprint.</summary>
    public float walkStride = 1.3f;
    public float sprintStride = 3.2f;

    /// <summary>How fast the limbs follow their pose, per second.</summary>
    public float blendRate = 12f;

    private int _speed;
    private int _grounded;
    private int _aim;
    private int _jump;
    private int _fly;
    private float _phase;
    private float _hipsHeight;
    private readonly Dictionary<Transform, Quaternion> _rest = [];

    /// <summary>The gait's phase in radians, 0..2π (a full stride).</summary>
    public float Phase => _phase;

    /// <summary>The pose shown in the last frame.</summary>
    public HumanoidPoseKind Kind { get; private set; }

    protected override void Awake()
    {
        _speed = Animator.StringToHash("Speed");
        _grounded = Animator.StringToHash("Grounded");
        _aim = Animator.StringToHash("Aim");
        _jump = Animator.StringToHash("Jump");
        _fly = Animator.StringToHash("Fly");
        _hipsHeight = hips.LocalPosition.Y;
        foreach (var t in Limbs()) _rest[t] = t.LocalRotation;
    }

    private Transform[] Limbs() => [hips, spine, head, leftArm, leftForeArm, rightArm, rightForeArm, leftUpLeg, leftLeg, rightUpLeg, rightLeg];

    protected override void LateUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        float speed = MathF.Abs(animator.GetFloat(_speed));
        bool fly = animator.GetBool(_fly);
        bool aim = animator.GetBool(_aim);
        bool air = animator.GetBool(_jump) || !animator.GetBool(_grounded);

        Kind = fly ? HumanoidPoseKind.Fly
            : air ? HumanoidPoseKind.Jump
            : aim ? HumanoidPoseKind.Aim
            : speed < 0.1f ? HumanoidPoseKind.Idle
            : speed < (walkSpeed + runSpeed) * 0.5f ? HumanoidPoseKind.Walk
            : speed < (runSpeed + sprintSpeed) * 0.5f ? HumanoidPoseKind.Run
            : HumanoidPoseKind.Sprint;

        // The stride lengthens with speed, so the feet neither skate nor shuffle.
        float pace = Mathx.InverseLerp(walkSpeed, sprintSpeed, speed);
        float stride = Mathx.LerpUnclamped(walkStride, sprintStride, pace);
        if (Kind is HumanoidPoseKind.Walk or HumanoidPoseKind.Run or HumanoidPoseKind.Sprint or HumanoidPoseKind.Fly)
            _phase = (_phase + speed / stride * MathF.Tau * dt) % MathF.Tau;
        else
            _phase = (_phase + 1.2f * dt) % MathF.Tau; // the idle breath

        var pose = Kind switch
        {
            HumanoidPoseKind.Fly => Flying(speed),
            HumanoidPoseKind.Jump => Jumping(),
            HumanoidPoseKind.Aim => Aiming(),
            HumanoidPoseKind.Idle => Idle(),
            _ => Gait(speed),
        };

        float t = Mathx.Clamp01(blendRate * dt);
        Ease(hips, pose.Hips, t);
        Ease(spine, pose.Spine, t);
        Ease(head, pose.Head, t);
        Ease(leftArm, pose.LeftArm, t);
        Ease(leftForeArm, pose.LeftForeArm, t);
        Ease(rightArm, pose.RightArm, t);
        Ease(rightForeArm, pose.RightForeArm, t);
        Ease(leftUpLeg, pose.LeftUpLeg, t);
        Ease(leftLeg, pose.LeftLeg, t);
        Ease(rightUpLeg, pose.RightUpLeg, t);
        Ease(rightLeg, pose.RightLeg, t);

        var hp = hips.LocalPosition;
        hp.Y += (_hipsHeight + pose.HipsDrop - hp.Y) * t;
        hips.LocalPosition = hp;
    }

    private void Ease(Transform limb, Vector3 euler, float t) =>
        limb.LocalRotation = Mathx.Slerp(limb.LocalRotation, _rest[limb] * Euler.ToQuaternion(euler), t);

    private Pose Idle()
    {
        float breath = MathF.Sin(_phase) * 1.5f;
        return new Pose
        {
            Spine = new Vector3(breath, 0f, 0f),
            LeftArm = new Vector3(0f, 0f, -6f),
            RightArm = new Vector3(0f, 0f, 6f),
            LeftForeArm = new Vector3(-8f, 0f, 0f),
            RightForeArm = new Vector3(-8f, 0f, 0f),
        };
    }

    private Pose Gait(float speed)
    {
        float amount = Mathx.InverseLerp(0f, runSpeed, speed);
        float sprint = Mathx.InverseLerp(runSpeed, sprintSpeed, speed);
        float s = MathF.Sin(_phase);
        float c = MathF.Cos(_phase);
        float legSwing = 22f + 18f * amount + 12f * sprint;
        float armSwing = 14f + 24f * amount + 16f * sprint;
        // The knee bends most while the leg swings forward (the foot clears the ground), little under load.
        float kneeL = 8f + (45f + 35f * sprint) * amount * Mathx.Clamp01(-c * 0.8f + 0.3f);
        float kneeR = 8f + (45f + 35f * sprint) * amount * Mathx.Clamp01(c * 0.8f + 0.3f);
        float elbow = -(15f + 60f * amount + 20f * sprint);
        return new Pose
        {
            Spine = new Vector3(4f + 10f * amount + 8f * sprint, s * 4f * amount, 0f),
            Head = new Vector3(-(3f + 6f * amount), -s * 3f * amount, 0f),
            LeftUpLeg = new Vector3(-s * legSwing, 0f, 0f),
            RightUpLeg = new Vector3(s * legSwing, 0f, 0f),
            LeftLeg = new Vector3(kneeL, 0f, 0f),
            RightLeg = new Vector3(kneeR, 0f, 0f),
            LeftArm = new Vector3(s * armSwing, 0f, -6f),
            RightArm = new Vector3(-s * armSwing, 0f, 6f),
            LeftForeArm = new Vector3(elbow, 0f, 0f),
            RightForeArm = new Vector3(elbow, 0f, 0f),
            HipsDrop = -MathF.Abs(c) * 0.04f * amount,
        };
    }

    private static Pose Jumping() => new()
    {
        Spine = new Vector3(8f, 0f, 0f),
        LeftUpLeg = new Vector3(-55f, 0f, -4f),
        RightUpLeg = new Vector3(-25f, 0f, 4f),
        LeftLeg = new Vector3(80f, 0f, 0f),
        RightLeg = new Vector3(55f, 0f, 0f),
        LeftArm = new Vector3(-30f, 0f, -45f),
        RightArm = new Vector3(-30f, 0f, 45f),
        LeftForeArm = new Vector3(-35f, 0f, 0f),
        RightForeArm = new Vector3(-35f, 0f, 0f),
    };

    private Pose Flying(float speed)
    {
        // From an upright hover to a body stretched out along the flight as the speed grows.
        float k = Mathx.InverseLerp(0.3f, 4f, speed);
        float kick = MathF.Sin(_phase) * 6f;
        return new Pose
        {
            Hips = new Vector3(70f * k, 0f, 0f),
            Head = new Vector3(-50f * k, 0f, 0f),
            LeftUpLeg = new Vector3(8f * k - 10f * (1f - k) + kick, 0f, -4f),
            RightUpLeg = new Vector3(8f * k - 10f * (1f - k) - kick, 0f, 4f),
            LeftLeg = new Vector3(10f + 25f * (1f - k), 0f, 0f),
            RightLeg = new Vector3(10f + 25f * (1f - k), 0f, 0f),
            LeftArm = new Vector3(-20f * (1f - k) + 10f * k, 0f, -(70f - 50f * k)),
            RightArm = new Vector3(-20f * (1f - k) + 10f * k, 0f, 70f - 50f * k),
            LeftForeArm = new Vector3(-10f, 0f, 0f),
            RightForeArm = new Vector3(-10f, 0f, 0f),
        };
    }

    private static Pose Aiming() => new()
    {
        Spine = new Vector3(3f, -20f, 0f),
        Head = new Vector3(0f, 20f, 0f),
        // The right arm points straight ahead; the left one reaches across to steady it.
        RightArm = new Vector3(-90f, 15f, 0f),
        RightForeArm = new Vector3(0f, 0f, 0f),
        LeftArm = new Vector3(-75f, 0f, 35f),
        LeftForeArm = new Vector3(-45f, 0f, 0f),
        LeftUpLeg = new Vector3(-8f, 0f, -6f),
        RightUpLeg = new Vector3(6f, 0f, 6f),
        LeftLeg = new Vector3(10f, 0f, 0f),
        RightLeg = new Vector3(6f, 0f, 0f),
    };

    /// <summary>Euler angles (degrees) of each limb on top of its rest pose, and how far the hips sink.</summary>
    private struct Pose
    {
        public Vector3 Hips, Spine, Head, LeftArm, LeftForeArm, RightArm, RightForeArm, LeftUpLeg, LeftLeg, RightUpLeg, RightLeg;
        public float HipsDrop;
    }
}
