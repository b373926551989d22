namespace DuasRodas.Game.character;

/// <summary>Which pose a <see cref="ProceduralHumanoidPose"/> shows.</summary>
public enum HumanoidPoseKind
{
    Idle,
    Walk,
    Run,
    Sprint,
    Jump,
    Fly,
    Aim,
}
