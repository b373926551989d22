/*
 * Checks the poses that ProceduralHumanoidPose gives a figure built by HumanoidFigure. The private
 * Rig loads the figure and its animator; tests set animator parameters such as Speed, Jump or Fly,
 * step the engine, and then read the chosen Kind and the positions of named bones. Bone positions
 * are mostly taken relative to the hips, so they describe the shape of the body and not where it
 * stands.
 */
using DuasRodas.Game.character;
using DuasRodas.Game.content.Character;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Character;

public class ProceduralHumanoidPoseTests
{
    private sealed class Rig : IDisposable
    {
        public CharacterTestEngine T = new();
        public Animator Anim = null!;
        public ProceduralHumanoidPose Pose = null!;

        public Rig()
        {
            T.Load(s =>
            {
                var root = s.CreateObject("rider");
                Anim = root.AddComponent(new Animator());
                Pose = HumanoidFigure.Build(root, Anim);
            });
            // A figure with Grounded off takes the jump pose, so each test begins on the ground
            // and the airborne ones change the flags themselves.
            Anim.SetBool("Grounded", true);
        }

        public Transform Bone(string name) => Pose.Transform.FindDeep(name)!;

        /// <summary>How far forward of the hips a limb's far end sits (metres along the rider's +Z).</summary>
        public float Reach(string limb, string child) => Bone(limb).TransformPoint(Bone(child).LocalPosition).Z - Bone("Hips").Position.Z;

        /// <summary>The front-to-back swing range of the knees over <paramref name="seconds"/>.</summary>
        public (float Min, float Max) KneeSwing(float seconds)
        {
            // The extreme starting values make the first sample replace both. A time shorter than
            // one 0.02 s frame would take no sample and return them unchanged.
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < (int)(seconds / 0.02f); i++)
            {
                T.Step();
                // The origin of LeftLeg serves as the knee. The figure isn't turned, so world Z is
                // its forward direction: positive means the knee is ahead of the hips.
                float z = Bone("LeftLeg").Position.Z - Bone("Hips").Position.Z;
                min = MathF.Min(min, z);
                max = MathF.Max(max, z);
            }
            return (min, max);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// One step is enough for Kind to follow Speed; it doesn't wait for the limbs to reach the new
    /// pose.
    /// </summary>
    [Theory]
    [InlineData(0f, HumanoidPoseKind.Idle)]
    [InlineData(1.6f, HumanoidPoseKind.Walk)]
    [InlineData(4.2f, HumanoidPoseKind.Run)]
    [InlineData(6.5f, HumanoidPoseKind.Sprint)]
    public void The_speed_chooses_the_gait(float speed, HumanoidPoseKind kind)
    {
        using var rig = new Rig();
        rig.Anim.SetFloat("Speed", speed);
        rig.T.Step();
        Assert.Equal(kind, rig.Pose.Kind);
    }

    [Fact]
    public void Standing_still_the_legs_hang_straight_and_running_swings_them_wider_than_walking()
    {
        using var rig = new Rig();
        // The three measurements share one figure and follow on from each other, but each call
        // starts its own minimum and maximum, so an earlier gait's range isn't carried over.
        var idle = rig.KneeSwing(1f);
        Assert.True(idle.Max - idle.Min < 0.02f, $"idle knees barely move: {idle}");

        rig.Anim.SetFloat("Speed", 1.6f);
        var walk = rig.KneeSwing(2f);
        rig.Anim.SetFloat("Speed", 6.5f);
        var sprint = rig.KneeSwing(2f);
        Assert.True(walk.Min < -0.1f && walk.Max > 0.1f, $"walking swings the knee back and forth: {walk}");
        // The comparison uses total width, not the end points, because a leaning body can shift
        // the whole swing forward or back.
        Assert.True(sprint.Max - sprint.Min > (walk.Max - walk.Min) * 1.3f, $"sprint {sprint} swings wider than walk {walk}");
    }

    [Fact]
    public void Sprinting_leans_the_body_into_the_run()
    {
        using var rig = new Rig();
        rig.T.Step(30);
        // The upright offset is measured on the same figure first, so the 0.1 m demanded below is
        // lean added by sprinting and not part of the figure's build.
        float upright = rig.Bone("Head").Position.Z - rig.Bone("Hips").Position.Z;
        rig.Anim.SetFloat("Speed", 6.5f);
        rig.T.Step(60);
        float lean = rig.Bone("Head").Position.Z - rig.Bone("Hips").Position.Z;
        Assert.True(lean > upright + 0.1f, $"the head moves ahead of the hips from {upright} to {lean}");
    }

    [Fact]
    public void The_legs_swing_opposite_each_other()
    {
        using var rig = new Rig();
        rig.Anim.SetFloat("Speed", 4.2f);
        int opposite = 0, frames = 100;
        for (int i = 0; i < frames; i++)
        {
            rig.T.Step();
            float l = rig.Bone("LeftLeg").Position.Z - rig.Bone("Hips").Position.Z;
            float r = rig.Bone("RightLeg").Position.Z - rig.Bone("Hips").Position.Z;
            // A knee within 5 cm of the hips is near its crossing point, where the sign says
            // little, so that frame is accepted. For example, 0.2 with -0.2 counts, 0.03 with 0.2
            // counts, and 0.2 with 0.1 doesn't. More than 90 of the 100 frames must pass.
            if (MathF.Abs(l) < 0.05f || MathF.Abs(r) < 0.05f || MathF.Sign(l) != MathF.Sign(r)) opposite++;
        }
        Assert.True(opposite > frames * 0.9f, $"the knees are on opposite sides in {opposite} of {frames} frames");
    }

    /// <summary>
    /// Either sign is enough alone: Jump while still grounded, or not being grounded with no jump.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void In_the_air_the_knees_tuck_up(bool jump, bool grounded)
    {
        using var rig = new Rig();
        rig.Anim.SetBool("Jump", jump);
        rig.Anim.SetBool("Grounded", grounded);
        rig.T.Step(30);
        Assert.Equal(HumanoidPoseKind.Jump, rig.Pose.Kind);
        float kneeHeight = rig.Bone("LeftLeg").Position.Y;
        Assert.True(kneeHeight > 0.6f, $"the left knee is pulled up to {kneeHeight}");
    }

    [Fact]
    public void Flying_fast_stretches_the_body_along_the_flight()
    {
        using var rig = new Rig();
        // Grounded stays on and Speed is above zero, so the test also shows that Fly wins over the
        // walking and running gaits.
        rig.Anim.SetBool("Fly", true);
        rig.Anim.SetFloat("Speed", 4f);
        rig.T.Step(40);
        Assert.Equal(HumanoidPoseKind.Fly, rig.Pose.Kind);
        var head = rig.Bone("Head").Position;
        var hips = rig.Bone("Hips").Position;
        Assert.True(head.Z - hips.Z > 0.4f, $"the head leads the hips forward: head {head}, hips {hips}");
    }

    [Fact]
    public void Aiming_points_the_right_arm_forward()
    {
        using var rig = new Rig();
        // The figure is grounded and no speed was set, which would otherwise give Idle; the Aim
        // flag takes precedence.
        rig.Anim.SetBool("Aim", true);
        rig.T.Step(40);
        Assert.Equal(HumanoidPoseKind.Aim, rig.Pose.Kind);
        float reach = rig.Reach("RightForeArm", "RightForeArm") + rig.Bone("RightForeArm").TransformDirection(new(0f, -0.27f, 0f)).Z;
        Assert.True(reach > 0.35f, $"the right hand is {reach} m ahead of the hips");
    }
}
