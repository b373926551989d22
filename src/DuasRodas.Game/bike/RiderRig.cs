using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>The rider's animation rig: the bones by name and their rest pose, which the poses start from.</summary>
public sealed class RiderRig : Behaviour
{
    /// <summary>Bone names shared by the seated rider and its ragdoll, hips first.</summary>
    public static readonly string[] BoneNames =
    [
        "mixamorig:Hips", "mixamorig:Spine", "mixamorig:Head",
        "mixamorig:LeftArm", "mixamorig:LeftForeArm", "mixamorig:RightArm", "mixamorig:RightForeArm",
        "mixamorig:LeftUpLeg", "mixamorig:LeftLeg", "mixamorig:RightUpLeg", "mixamorig:RightLeg",
    ];

    public const int Hips = 0, Spine = 1, Head = 2, LeftArm = 3, LeftForeArm = 4, RightArm = 5, RightForeArm = 6;
    public const int LeftUpLeg = 7, LeftLeg = 8, RightUpLeg = 9, RightLeg = 10;

    /// <summary>The bones in the order of <see cref="BoneNames"/>.</summary>
    public Transform?[] bones = new Transform?[BoneNames.Length];

    /// <summary>Each bone's local rotation in the rest pose.</summary>
    public Quaternion[] restRotations = new Quaternion[BoneNames.Length];

    /// <summary>Finds the bones below this object by name and takes their current local rotations as the rest pose.</summary>
    public void Bind()
    {
        for (int i = 0; i < BoneNames.Length; i++)
        {
            var b = Transform.Name == BoneNames[i] ? Transform : Transform.FindDeep(BoneNames[i]);
            bones[i] = b;
            restRotations[i] = b?.LocalRotation ?? Quaternion.Identity;
        }
    }

    public Transform? Bone(int index) => bones[index];
}
