/*
 * Configures the front and rear suspension joints once in Start, then each frame matches the drawn
 * fork and spring to the moving parts. With enable off, Start locks both joints' suspension axes
 * instead and the drawn parts are left alone. The joints are not set up again later, so changing
 * enable or the spring and damper values after Start does not reach them.
 */
using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>The bike's suspension: sets up the fork and swing-arm joints once, and keeps the drawn fork and rear spring in step.</summary>
public sealed class amotecerfrentre : Behaviour
{
    public bool enable;
    public GameObject? fSuspension;
    public GameObject? rSuspension;
    public float frontSpring;
    public float frontDamper;
    public float rearSpring;
    public float rearDamper;
    public GameObject? frontSuspensionMesh;
    public GameObject? spring;
    public davidamotofisi? davidamotofisi;
    public JointDrive fDrive;
    public JointDrive rDrive;
    public SoftJointLimit fLimit;
    public SoftJointLimitSpring fSpring;
    public Vector3 initialSpringScale;

    protected override void Start()
    {
        // Offline, the scene's first bike replaces any assigned one; online, the assigned
        // reference is kept.
        if (!Online.IsConnected(Engine)) davidamotofisi = Scene!.FindFirst<davidamotofisi>();
        if (enable)
        {
            if (fSuspension?.GetComponent<ConfigurableJoint>() is { } fj)
            {
                fj.YMotion = ConfigurableJointMotion.Limited;
                fLimit.Limit = 0.01f;
                fj.LinearLimit = fLimit;
                fSpring.Spring = 10000f;
                fSpring.Damper = 500f;
                fj.LinearLimitSpring = fSpring;
                fDrive.PositionSpring = frontSpring;
                fDrive.PositionDamper = frontDamper;
                // With no force cap, only the spring and damper values decide how hard the drive
                // pushes.
                fDrive.MaximumForce = float.PositiveInfinity;
                fj.YDrive = fDrive;
            }
            if (rSuspension?.GetComponent<ConfigurableJoint>() is { } rj)
            {
                rj.AngularXMotion = ConfigurableJointMotion.Free;
                rDrive.PositionSpring = rearSpring;
                rDrive.PositionDamper = rearDamper;
                rDrive.MaximumForce = float.PositiveInfinity;
                rj.AngularXDrive = rDrive;
            }
        }
        else
        {
            if (fSuspension?.GetComponent<ConfigurableJoint>() is { } fj) fj.YMotion = ConfigurableJointMotion.Locked;
            if (rSuspension?.GetComponent<ConfigurableJoint>() is { } rj) rj.AngularXMotion = ConfigurableJointMotion.Locked;
        }
        // Kept as the rest scale, so each frame's squash starts from it and does not add up.
        if (spring is not null) initialSpringScale = spring.Transform.LocalScale;
    }

    protected override void Update() => FollowParts();

    /// <summary>The per-frame work: the drawn fork turns with the bars, the drawn spring squashes with the swing arm.</summary>
    internal void FollowParts()
    {
        if (!enable) return;
        if (frontSuspensionMesh is not null && davidamotofisi?.motoGeometry.handles is { } handles)
            frontSuspensionMesh.Transform.Rotation = handles.Transform.Rotation;
        if (spring is not null && rSuspension is not null)
        {
            // Only angles between 0 and 20 degrees change the scale; at others the spring keeps
            // its last one. At 10 degrees, Y is the rest scale minus 0.5.
            float e = rSuspension.Transform.EulerAngles.X;
            if (e > 0f && e < 20f)
                spring.Transform.LocalScale = new Vector3(initialSpringScale.X, initialSpringScale.Y - Mathx.Clamp01(e / 20f), initialSpringScale.Z);
        }
    }
}
