using System.Collections;
using System.Numerics;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Rendering;
using WaitForSeconds = DuasRodas.Platform.Loop.WaitForSeconds;

namespace DuasRodas.Game.character;

/// <summary>
/// Aiming on foot: while the aim control is held the rider stops sprinting and turns with the camera, the orbit
/// camera moves over the shoulder, and a crosshair shows once the camera has arrived there.
/// </summary>
/// <remarks>It never subscribes to the manager; it works only as an overriding behaviour.</remarks>
public sealed class AimBehaviourBasicMobile : MobileBehaviourBase
{
    public string aimButton = "Aim";
    public string shoulderButton = "Aim Shoulder";
    public Texture? crosshair;
    public float aimTurnSmoothing = 0.15f;
    public Vector3 aimPivotOffset = new(0.5f, 1.2f, 0f);
    public Vector3 aimCamOffset = new(0f, 0.4f, -0.7f);

    internal int aimBool;
    internal bool aim;

    protected override void Start() => aimBool = Animator.StringToHash("Aim");

    protected override void Update()
    {
        var vi = Engine.VirtualInput;
        if (vi.GetAxisRaw(aimButton) != 0f && !aim)
            StartCoroutine(ToggleAimOn());
        else if (aim && vi.GetAxisRaw(aimButton) == 0f)
            StartCoroutine(ToggleAimOff());

        canSprint = !aim;

        if (aim && vi.GetButtonDown(shoulderButton))
        {
            aimCamOffset.X *= -1f;
            aimPivotOffset.X *= -1f;
        }

        behaviourManager.GetAnim.SetBool(aimBool, aim);
    }

    private IEnumerator ToggleAimOn()
    {
        yield return new WaitForSeconds(0.05f);
        if (behaviourManager.GetTempLockStatus(behaviourCode) || behaviourManager.IsOverriding(this))
        {
            yield return null;
            yield break;
        }
        aim = true;
        // Aiming always begins over the right shoulder, whatever side was used last.
        aimPivotOffset.X = MathF.Abs(aimPivotOffset.X);
        aimCamOffset.X = MathF.Abs(aimCamOffset.X);
        yield return new WaitForSeconds(0.1f);
        behaviourManager.GetAnim.SetFloat(speedFloat, 0f);
        behaviourManager.OverrideWithBehaviour(this);
    }

    private IEnumerator ToggleAimOff()
    {
        aim = false;
        yield return new WaitForSeconds(0.3f);
        behaviourManager.GetCamScript.ResetTargetOffsets();
        behaviourManager.GetCamScript.ResetMaxVerticalAngle();
        yield return new WaitForSeconds(0.05f);
        behaviourManager.RevokeOverridingBehaviour(this);
    }

    protected override void OnDisable()
    {
        // Hiding the rider (getting on the bike) stops the sequences above mid-way; finish the aim off here, or the
        // behaviour would stay listed as overriding with aim clear and the rider could not walk again.
        if (behaviourManager is null || !aim && !behaviourManager.IsOverriding(this)) return;
        aim = false;
        canSprint = true;
        behaviourManager.GetCamScript.ResetTargetOffsets();
        behaviourManager.GetCamScript.ResetMaxVerticalAngle();
        behaviourManager.RevokeOverridingBehaviour(this);
        behaviourManager.GetAnim.SetBool(aimBool, false);
    }

    public override void LocalFixedUpdate()
    {
        if (aim) behaviourManager.GetCamScript.SetTargetOffsets(aimPivotOffset, aimCamOffset);
    }

    public override void LocalLateUpdate() => Rotating();

    /// <summary>Turns the rider with the camera's yaw, faster the larger the angle left.</summary>
    private void Rotating()
    {
        var forward = behaviourManager.playerCamera.TransformDirection(Vector3.UnitZ);
        forward.Y = 0f;
        forward = Mathx.NormalizedOrZero(forward);

        var targetRotation = Euler.ToQuaternion(0f, behaviourManager.GetCamScript.GetH, 0f);
        float minSpeed = Mathx.Angle(Transform.Rotation, targetRotation);
        behaviourManager.SetLastDirection(forward);
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, targetRotation, minSpeed * aimTurnSmoothing * Engine.Time.DeltaTime);
    }

    protected override void OnOverlay(Overlay overlay)
    {
        if (crosshair is null) return;
        if (behaviourManager.GetCamScript.GetCurrentPivotMagnitude(aimPivotOffset) >= 0.05f) return;
        overlay.DrawTexture(overlay.ScreenWidth / 2 - crosshair.Width * 0.5f, overlay.ScreenHeight / 2 - crosshair.Height * 0.5f,
            crosshair.Width, crosshair.Height, crosshair);
    }
}
