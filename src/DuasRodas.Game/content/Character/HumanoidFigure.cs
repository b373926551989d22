/*
 * Builds a jointed body from empty joint objects, each holding its drawn parts and the next joint,
 * so turning a joint carries everything beyond it. The chain runs from the root through the hips,
 * which hold the spine and both legs; the spine holds the head and both arms. Only drawn parts are
 * scaled, since a scaled joint would stretch all that hangs from it. Build makes the joints first
 * and then hands them to the pose component on the root.
 */
using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Character;

/// <summary>
/// The standing rider's body: limb objects with drawn parts, feet at the root's origin and face along +Z, posed by a
/// <see cref="ProceduralHumanoidPose"/> from the animator given.
/// </summary>
internal static class HumanoidFigure
{
    public static readonly Color Jacket = Color.FromHex("#23395B");
    public static readonly Color Trousers = Color.FromHex("#3E5C76");
    public static readonly Color Skin = Color.FromHex("#C68B59");
    public static readonly Color Boots = Color.FromHex("#1C1C1C");
    public static readonly Color Hair = Color.FromHex("#2B1D14");
    public static readonly Color Shirt = Color.FromHex("#F2A541");

    /// <summary>
    /// The leg lengths must add up to the hip height less the 0.03 drop of the leg joint: 0.95 -
    /// 0.03 = 0.92 = 0.45 + 0.47. Changing one alone lifts the soles off the root's origin or sinks
    /// them below it.
    /// </summary>
    private const float HipsHeight = 0.95f;
    private const float UpperLeg = 0.45f;
    private const float LowerLeg = 0.47f;
    private const float UpperArm = 0.3f;
    private const float ForeArm = 0.27f;

    /// <summary>Builds the body under <paramref name="root"/> and the pose component on <paramref name="root"/>.</summary>
    public static ProceduralHumanoidPose Build(GameObject root, Animator animator)
    {
        // One material serves several parts, the jacket's covering torso and both arms, so
        // changing it later recolours them together.
        var jacket = CharacterShapes.Paint(Jacket);
        var trousers = CharacterShapes.Paint(Trousers);
        var skin = CharacterShapes.Paint(Skin);
        var boots = CharacterShapes.Paint(Boots);
        var hair = CharacterShapes.Paint(Hair);
        var shirt = CharacterShapes.Paint(Shirt);

        var body = CharacterShapes.Empty(root.Transform, "Corpo", Vector3.Zero).Transform;
        var hips = CharacterShapes.Empty(body, "Hips", new Vector3(0f, HipsHeight, 0f)).Transform;
        CharacterShapes.Part(hips, "Quadril", CharacterShapes.Box, trousers, new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.18f, 0.22f));

        var spine = CharacterShapes.Empty(hips, "Spine", new Vector3(0f, 0.06f, 0f)).Transform;
        // The capsule is two units long, so a scale of 0.2 gives 0.4 of height, from 0.06 to 0.46
        // above the spine joint; the arms attach at that top.
        CharacterShapes.Part(spine, "Tronco", CharacterShapes.Capsule, jacket, new Vector3(0f, 0.26f, 0f), new Vector3(0.36f, 0.2f, 0.24f));
        // Its front lies at 0.1 + 0.02 = 0.12, level with the torso's half depth, so a deeper
        // torso would hide it.
        CharacterShapes.Part(spine, "Camiseta", CharacterShapes.Box, shirt, new Vector3(0f, 0.3f, 0.1f), new Vector3(0.14f, 0.3f, 0.04f));
        CharacterShapes.Part(spine, "Pescoco", CharacterShapes.Cylinder, skin, new Vector3(0f, 0.52f, 0f), new Vector3(0.09f, 0.1f, 0.09f));

        var head = CharacterShapes.Empty(spine, "Head", new Vector3(0f, 0.56f, 0f)).Transform;
        CharacterShapes.Part(head, "Rosto", CharacterShapes.Sphere, skin, new Vector3(0f, 0.12f, 0f), new Vector3(0.22f, 0.26f, 0.24f));
        CharacterShapes.Part(head, "Cabelo", CharacterShapes.Sphere, hair, new Vector3(0f, 0.18f, -0.02f), new Vector3(0.23f, 0.18f, 0.24f));
        CharacterShapes.Part(head, "Nariz", CharacterShapes.Box, skin, new Vector3(0f, 0.1f, 0.12f), new Vector3(0.04f, 0.05f, 0.04f));

        Transform Arm(string side, float x, out Transform fore)
        {
            // The sign of x mirrors the starting tilt, so both arms lean by 6 degrees in opposite
            // directions.
            var upper = CharacterShapes.Empty(spine, side + "Arm", new Vector3(x, 0.46f, 0f), new Vector3(0f, 0f, MathF.Sign(x) * 6f)).Transform;
            // Centred half a length below the joint and scaled by half the length, the capsule
            // spans exactly from shoulder to elbow and swings about its upper end.
            CharacterShapes.Part(upper, "Manga", CharacterShapes.Capsule, jacket, new Vector3(0f, -UpperArm * 0.5f, 0f), new Vector3(0.11f, UpperArm * 0.5f, 0.11f));
            fore = CharacterShapes.Empty(upper, side + "ForeArm", new Vector3(0f, -UpperArm, 0f)).Transform;
            CharacterShapes.Part(fore, "Antebraco", CharacterShapes.Capsule, jacket, new Vector3(0f, -ForeArm * 0.5f, 0f), new Vector3(0.09f, ForeArm * 0.5f, 0.09f));
            CharacterShapes.Part(fore, "Mao", CharacterShapes.Sphere, skin, new Vector3(0f, -ForeArm - 0.03f, 0f), new Vector3(0.08f, 0.1f, 0.06f));
            return upper;
        }

        Transform Leg(string side, float x, out Transform lower)
        {
            var upper = CharacterShapes.Empty(hips, side + "UpLeg", new Vector3(x, -0.03f, 0f)).Transform;
            CharacterShapes.Part(upper, "Coxa", CharacterShapes.Capsule, trousers, new Vector3(0f, -UpperLeg * 0.5f, 0f), new Vector3(0.15f, UpperLeg * 0.5f, 0.15f));
            lower = CharacterShapes.Empty(upper, side + "Leg", new Vector3(0f, -UpperLeg, 0f)).Transform;
            // The factor 0.45 makes the shin 0.423 long instead of 0.47, so it ends inside the
            // boot, short of the sole.
            CharacterShapes.Part(lower, "Canela", CharacterShapes.Capsule, trousers, new Vector3(0f, -LowerLeg * 0.5f, 0f), new Vector3(0.12f, LowerLeg * 0.45f, 0.12f));
            // Half the boot's height of 0.1 is added back so its underside meets the end of the
            // leg; the forward shift makes the toes point along +Z.
            CharacterShapes.Part(lower, "Bota", CharacterShapes.Box, boots, new Vector3(0f, -LowerLeg + 0.05f, 0.05f), new Vector3(0.12f, 0.1f, 0.26f));
            return upper;
        }

        var leftArm = Arm("Left", -0.21f, out var leftFore);
        var rightArm = Arm("Right", 0.21f, out var rightFore);
        var leftUpLeg = Leg("Left", -0.1f, out var leftLeg);
        var rightUpLeg = Leg("Right", 0.1f, out var rightLeg);

        // Takes joints, not drawn parts, so parts can be restyled freely while a new joint level
        // must be wired here too.
        return root.AddComponent(new ProceduralHumanoidPose
        {
            animator = animator,
            hips = hips,
            spine = spine,
            head = head,
            leftArm = leftArm,
            leftForeArm = leftFore,
            rightArm = rightArm,
            rightForeArm = rightFore,
            leftUpLeg = leftUpLeg,
            leftLeg = leftLeg,
            rightUpLeg = rightUpLeg,
            rightLeg = rightLeg,
        });
    }
}
