using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.character;

/// <summary>
/// The on-foot rider's third-person orbit camera: it orbits <see cref="player"/> by a yaw and a pitch turned with a
/// camera stick (or a free dragging finger), and eases its pivot and camera offsets and its field of view towards
/// targets that the aim behaviour and the behaviour manager set.
/// </summary>
public sealed class camera360 : Behaviour
{
    public Transform player = null!;
    public Vector3 pivotOffset = new(0f, 1.7f, 0f);
    public Vector3 camOffset = new(0f, 0f, -3f);
    public float smooth = 10f;
    public float horizontalAimingSpeed = 6f;
    public float verticalAimingSpeed = 6f;
    public float maxVerticalAngle = 30f;
    public float minVerticalAngle = -60f;
    public string XAxis = "Analog X";
    public string YAxis = "Analog Y";
    public bool camTouchscreen;

    internal float angleH;
    internal float angleV;
    internal Transform cam = null!;
    internal Vector3 smoothPivotOffset;
    internal Vector3 smoothCamOffset;
    internal Vector3 targetPivotOffset;
    internal Vector3 targetCamOffset;
    internal float defaultFOV;
    internal float targetFOV;
    internal float targetMaxVerticalAngle;
    internal VirtualInput? inputModule;
    internal bool isCustomOffset;

    private Camera _camera = null!;

    public float GetH => angleH;

    protected override void Awake()
    {
        cam = Transform;
        cam.Position = player.Position + pivotOffset + camOffset;
        cam.Rotation = Quaternion.Identity;
        smoothPivotOffset = pivotOffset;
        smoothCamOffset = camOffset;
        _camera = GetComponent<Camera>()!;
        defaultFOV = _camera.FieldOfView;
        angleH = player.EulerAngles.Y;
        ResetTargetOffsets();
        targetFOV = defaultFOV;
        targetMaxVerticalAngle = maxVerticalAngle;
        if (camOffset.Y > 0f)
            Engine.Log.Warning("Vertical Cam Offset (Y) will be ignored during collisions!\nIt is recommended to set all vertical offset in Pivot Offset.");
    }

    protected override void Start() => inputModule = Engine.VirtualInput;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        var vi = Engine.VirtualInput;
        angleH += System.Math.Clamp(vi.GetAxis(XAxis), -1f, 1f) * 60f * horizontalAimingSpeed * dt;
        angleV += System.Math.Clamp(vi.GetAxis(YAxis), -1f, 1f) * 60f * verticalAimingSpeed * dt;

        if (camTouchscreen)
        {
            int index = NonAnalogScreenMove();
            if (index >= 0)
            {
                // Touches report screen pixels with y growing down; a drag upwards tilts the view up, as the stick does.
                var d = Engine.Input.GetTouch(index).DeltaPosition;
                angleH += d.X / 10f * horizontalAimingSpeed;
                angleV += -d.Y / 10f * verticalAimingSpeed;
            }
        }

        angleV = System.Math.Clamp(angleV, minVerticalAngle, targetMaxVerticalAngle);

        var camYRotation = Euler.ToQuaternion(0f, angleH, 0f);
        var aimRotation = Euler.ToQuaternion(-angleV, angleH, 0f);
        cam.Rotation = aimRotation;

        _camera.FieldOfView += (targetFOV - _camera.FieldOfView) * System.Math.Clamp(dt, 0f, 1f);

        var noCollisionOffset = targetCamOffset;
        if (noCollisionOffset.Length() < 0.2f) noCollisionOffset = Vector3.Zero;

        Vector3 pivotGoal, camGoal;
        if (isCustomOffset && noCollisionOffset.LengthSquared() < targetCamOffset.LengthSquared())
        {
            pivotGoal = pivotOffset;
            camGoal = Vector3.Zero;
        }
        else
        {
            pivotGoal = targetPivotOffset;
            camGoal = noCollisionOffset;
        }

        float t = System.Math.Clamp(smooth * dt, 0f, 1f);
        smoothPivotOffset += (pivotGoal - smoothPivotOffset) * t;
        smoothCamOffset += (camGoal - smoothCamOffset) * t;

        var pivot = player.Position + Vector3.Transform(smoothPivotOffset, camYRotation);
        cam.Position = InFrontOfWalls(pivot, pivot + Vector3.Transform(smoothCamOffset, aimRotation));
    }

    /// <summary>
    /// The camera keeps clear of walls: when something solid stands between the pivot and where the camera would be,
    /// the camera comes in to just in front of it (getting off beside a building would otherwise put it inside the
    /// wall, looking at its back). The offsets keep easing as before, so the camera goes back out once it is clear.
    /// </summary>
    private Vector3 InFrontOfWalls(Vector3 pivot, Vector3 wanted)
    {
        var way = wanted - pivot;
        float distance = way.Length();
        if (distance < 1e-3f || Scene is not { } scene) return wanted;
        if (!scene.Physics.SphereCast(pivot, WallClearance, way, out var hit, distance, Layers.DefaultCastMask, QueryTriggerInteraction.Ignore))
            return wanted;
        if (Belongs(hit.Collider, player) || Belongs(hit.Collider, Transform)) return wanted;
        return pivot + way * (MathF.Max(hit.Distance - 0.02f, 0f) / distance);
    }

    /// <summary>The camera's room: the radius of the sphere swept from the pivot to keep it off walls.</summary>
    public const float WallClearance = 0.2f;

    /// <summary>The index of the first touch that moved this frame and is held by no on-screen stick; −1 when none.</summary>
    public int NonAnalogScreenMove()
    {
        var input = Engine.Input;
        var vi = Engine.VirtualInput;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (!vi.IsFingerClaimed(touch.FingerId) && touch.Phase == TouchPhase.Moved) return i;
        }
        return -1;
    }

    public void SetTargetOffsets(Vector3 newPivotOffset, Vector3 newCamOffset)
    {
        targetPivotOffset = newPivotOffset;
        targetCamOffset = newCamOffset;
        isCustomOffset = true;
    }

    public void ResetTargetOffsets()
    {
        targetPivotOffset = pivotOffset;
        targetCamOffset = camOffset;
        isCustomOffset = false;
    }

    public void ResetYCamOffset() => targetCamOffset.Y = camOffset.Y;

    public void SetYCamOffset(float y) => targetCamOffset.Y = y;

    public void SetXCamOffset(float x) => targetCamOffset.X = x;

    public void SetFOV(float customFOV) => targetFOV = customFOV;

    public void ResetFOV() => targetFOV = defaultFOV;

    public void SetMaxVerticalAngle(float angle) => targetMaxVerticalAngle = angle;

    public void ResetMaxVerticalAngle() => targetMaxVerticalAngle = maxVerticalAngle;

    public float GetCurrentPivotMagnitude(Vector3 finalPivotOffset) => Vector3.Distance(finalPivotOffset, smoothPivotOffset);

    /// <summary>
    /// Whether a camera at <paramref name="checkPos"/> would see the pivot clear of obstacles, looking both ways. The
    /// orbit itself keeps clear of walls with one sweep from the pivot (<see cref="InFrontOfWalls"/>).
    /// </summary>
    public bool DoubleViewingPosCheck(Vector3 checkPos) => ViewingPosCheck(checkPos) && ReverseViewingPosCheck(checkPos);

    /// <summary>From the candidate towards the pivot: nothing solid but the target in between.</summary>
    public bool ViewingPosCheck(Vector3 checkPos)
    {
        var target = player.Position + pivotOffset;
        var direction = target - checkPos;
        float distance = direction.Length();
        if (distance <= 0f) return true;
        if (!Scene!.Physics.SphereCast(checkPos, 0.2f, direction, out var hit, distance, Layers.DefaultCastMask, QueryTriggerInteraction.Ignore))
            return true;
        return Belongs(hit.Collider, player);
    }

    /// <summary>From the pivot towards the candidate: nothing solid but the target or the camera itself in between.</summary>
    public bool ReverseViewingPosCheck(Vector3 checkPos)
    {
        var origin = player.Position + pivotOffset;
        var direction = checkPos - origin;
        float distance = direction.Length();
        if (distance <= 0f) return true;
        if (!Scene!.Physics.SphereCast(origin, 0.2f, direction, out var hit, distance, Layers.DefaultCastMask, QueryTriggerInteraction.Ignore))
            return true;
        return Belongs(hit.Collider, player) || Belongs(hit.Collider, Transform);
    }

    private static bool Belongs(Collider? collider, Transform owner) =>
        collider is not null && (collider.Transform == owner || collider.Transform.IsChildOf(owner));
}
