using System.Numerics;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>
/// The seated rider's procedural pose: the body leans into the turn a little more than the bike, the head stays
/// nearer level, the arms follow the bars, and in a wheelie the rider sits back with straight arms.
/// </summary>
public sealed class RiderPose : Behaviour
{
    public RiderRig? rig;
    public Animator? animator;

    /// <summary>Extra roll of the upper body per degree of the bike's lean.</summary>
    public float bodyLean = 0.35f;

    /// <summary>How far the upper body goes back at a full wheelie, in degrees.</summary>
    public float wheelieBack = 28f;

    protected override void Start()
    {
        rig ??= GetComponent<RiderRig>();
        animator ??= GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        if (rig is null || animator is null) return;
        float lean = animator.GetFloat(RiderAnimation.Lean);
        float wheelie = animator.GetFloat(RiderAnimation.Wheelie);
        float steer = animator.GetFloat(RiderAnimation.Steer);

        Pose(RiderRig.Spine, -wheelieBack * wheelie, 0f, lean * bodyLean);
        Pose(RiderRig.Head, wheelieBack * 0.6f * wheelie, steer * 12f, -lean * 0.6f);
        // Arms reach for the grips: pushing one bar forward pulls the other back.
        float reach = 10f * wheelie;
        Pose(RiderRig.LeftArm, reach + steer * 8f, 0f, 0f);
        Pose(RiderRig.RightArm, reach - steer * 8f, 0f, 0f);
        Pose(RiderRig.LeftForeArm, -25f * wheelie, 0f, 0f);
        Pose(RiderRig.RightForeArm, -25f * wheelie, 0f, 0f);
        // The inside knee opens towards the road in a lean.
        Pose(RiderRig.LeftUpLeg, 0f, 0f, Mathx.Clamp01(lean / 30f) * -15f);
        Pose(RiderRig.RightUpLeg, 0f, 0f, Mathx.Clamp01(-lean / 30f) * 15f);
    }

    private void Pose(int bone, float x, float y, float z)
    {
        var t = rig!.bones[bone];
        if (t is null) return;
        t.LocalRotation = rig.restRotations[bone] * Euler.ToQuaternion(x, y, z);
    }
}
