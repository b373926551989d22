using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.Bikes;

/// <summary>The five trick figures: copies of the seated rider's drawn parts in other poses.</summary>
internal static class TrickPoses
{
    public static readonly string[] Names = ["EmPe", "Superman", "SemMaos", "DeLado", "UmPe"];

    /// <summary>Bone rotations (x, y, z degrees on top of the rest pose) and a lift of the hips for each figure.</summary>
    private static (Vector3[] Bones, Vector3 HipsOffset) Pose(int trick) => trick switch
    {
        // Standing on the pegs.
        0 => (Bones(spine: new(-10f, 0f, 0f), upLeg: new(55f, 0f, 0f), leg: new(-40f, 0f, 0f)), new Vector3(0f, 0.3f, 0.05f)),
        // Superman: body and legs stretched out behind, hands on the bars.
        1 => (Bones(spine: new(45f, 0f, 0f), upLeg: new(150f, 0f, 0f), leg: new(-85f, 0f, 0f), arm: new(-15f, 0f, 0f)), new Vector3(0f, 0.25f, -0.15f)),
        // No hands: arms up.
        2 => (Bones(spine: new(-20f, 0f, 0f), arm: new(-130f, 0f, 0f), foreArm: new(-10f, 0f, 0f)), Vector3.Zero),
        // Side saddle: both legs on the left.
        3 => (Bones(spine: new(0f, -20f, 10f), upLeg: new(0f, 0f, -30f), leftLeg: new(0f, 0f, 0f), rightUpLegExtra: new(0f, -60f, -40f)), new Vector3(-0.1f, 0f, 0f)),
        // One foot off: the right leg out to the side.
        _ => (Bones(rightUpLegExtra: new(10f, 0f, 60f), rightLegExtra: new(-80f, 0f, 0f)), Vector3.Zero),
    };

    private static Vector3[] Bones(Vector3? spine = null, Vector3? upLeg = null, Vector3? leg = null, Vector3? arm = null, Vector3? foreArm = null,
        Vector3? leftLeg = null, Vector3? rightUpLegExtra = null, Vector3? rightLegExtra = null)
    {
        var b = new Vector3[RiderRig.BoneNames.Length];
        b[RiderRig.Spine] = spine ?? Vector3.Zero;
        b[RiderRig.LeftUpLeg] = upLeg ?? Vector3.Zero;
        b[RiderRig.RightUpLeg] = (upLeg ?? Vector3.Zero) + (rightUpLegExtra ?? Vector3.Zero);
        b[RiderRig.LeftLeg] = leftLeg ?? leg ?? Vector3.Zero;
        b[RiderRig.RightLeg] = (leg ?? Vector3.Zero) + (rightLegExtra ?? Vector3.Zero);
        b[RiderRig.LeftArm] = arm ?? Vector3.Zero;
        b[RiderRig.RightArm] = arm ?? Vector3.Zero;
        b[RiderRig.LeftForeArm] = foreArm ?? Vector3.Zero;
        b[RiderRig.RightForeArm] = foreArm ?? Vector3.Zero;
        return b;
    }

    /// <summary>Builds the figures under the bike (hidden) and the component that shows them.</summary>
    public static TrickFigures Build(Transform bike, GameObject rider, BikeSpec spec)
    {
        var figures = new GameObject?[Names.Length];
        for (int k = 0; k < Names.Length; k++)
        {
            var (bones, lift) = Pose(k);
            var fig = RiderFactory.Figure(bike, "Manobra" + Names[k], rider.Transform.LocalPosition + lift, spec.Style, BikeExtras.HelmetColour(spec));
            var rig = fig.GetComponent<RiderRig>()!;
            for (int i = 0; i < bones.Length; i++)
                if (rig.bones[i] is { } t) t.LocalRotation = rig.restRotations[i] * Euler.ToQuaternion(bones[i]);
            fig.SetActive(false);
            figures[k] = fig;
        }
        return bike.GameObject.AddComponent(new TrickFigures { rider = rider, figures = figures });
    }
}
