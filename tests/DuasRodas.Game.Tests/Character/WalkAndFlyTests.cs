/*
 * Exercises walking, jumping, flying and aiming on foot as one system, since the three behaviours
 * share a manager that decides which one is in charge. The rig builds them on an OnFootRig and
 * runs a frame; tests then feed the virtual input, step the engine and read the body, animator,
 * camera and manager. Two kinds of state matter throughout: the current behaviour, and the lock or
 * override that keeps others from taking over. A lock of 0 means that no behaviour holds it.
 */
using System.Numerics;
using DuasRodas.Game.character;

namespace DuasRodas.Game.Tests.Character;

public class WalkAndFlyTests
{
    private sealed class Rig : IDisposable
    {
        public OnFootRig R;
        public WalkBehaviourMobile Walk = new();
        public FlyBehaviourMobile Fly = new();
        public AimBehaviourBasicMobile Aim = new();

        public Rig()
        {
            R = new OnFootRig([Walk, Fly, Aim]);
            R.T.Step();
        }

        public Vector3 Velocity => R.Body.Velocity;
        /// <summary>
        /// Drops the vertical part, so rising and falling do not disturb the checks of walking
        /// speed.
        /// </summary>
        public Vector3 Horizontal => new(Velocity.X, 0f, Velocity.Z);

        public void Dispose() => R.Dispose();
    }

    [Fact]
    public void Walking_starts_as_the_default_behaviour_on_the_ground()
    {
        using var rig = new Rig();
        Assert.True(rig.R.Manager.IsCurrentBehaviour(rig.Walk.GetBehaviourCode()));
        Assert.Equal(rig.Walk.GetBehaviourCode(), rig.R.Manager.GetDefaultBehaviour);
        // Aim is missing from this list although the rig was given it: it acts by overriding the
        // current behaviour, not by becoming the current one.
        Assert.Equal([rig.Walk, rig.Fly], rig.R.Manager.behaviours);
        Assert.True(rig.R.Anim.GetBool("Grounded"));
    }

    /// <summary>
    /// A yaw of 90 turns a forward stick into +X. Half stick gives half speed, 0.5 × 4.2 = 2.1,
    /// while sprint at full stick gives 6.5.
    /// </summary>
    [Theory]
    // camera yaw, stick h, stick v, sprint, expected direction, expected speed
    [InlineData(0f, 0f, 1f, false, 0f, 1f, 4.2f)]
    [InlineData(90f, 0f, 1f, false, 1f, 0f, 4.2f)]
    [InlineData(0f, -1f, 0f, false, -1f, 0f, 4.2f)]
    [InlineData(0f, 0f, 0.5f, false, 0f, 1f, 2.1f)]
    [InlineData(0f, 0f, 1f, true, 0f, 1f, 6.5f)]
    public void The_stick_moves_the_rider_relative_to_the_camera(float yaw, float h, float v, bool sprint, float dx, float dz, float speed)
    {
        using var rig = new Rig();
        rig.R.Orbit.angleH = yaw;
        if (sprint) rig.R.Vi.PressButton("Sprint");
        rig.R.Vi.SetAxis("Horizontal", h);
        rig.R.Vi.SetAxis("Vertical", v);
        rig.R.T.Step(60);
        var dir = Vector3.Normalize(rig.Horizontal);
        Assert.True(Vector3.Distance(new Vector3(dx, 0f, dz), dir) < 0.02f, $"moving along {dir}");
        // Compared after rounding to one decimal, so 4.2 accepts roughly 4.15 to 4.25.
        Assert.Equal(speed, rig.Horizontal.Length(), 1);
        Assert.True(Vector3.Dot(rig.R.Rider.Transform.Forward, new Vector3(dx, 0f, dz)) > 0.95f, $"facing the way it walks, {rig.R.Rider.Transform.Forward}");
        Assert.Equal(speed, rig.R.Anim.GetFloat("Speed"), 1);
        Assert.Equal(sprint ? 100f : 60f, rig.R.Orbit.targetFOV);
    }

    [Fact]
    public void Letting_go_stops_the_rider_and_it_keeps_facing_its_last_direction()
    {
        using var rig = new Rig();
        rig.R.Vi.SetAxis("Horizontal", 1f);
        rig.R.T.Step(60);
        rig.R.Vi.SetAxis("Horizontal", 0f);
        rig.R.T.Step(30);
        Assert.True(rig.Horizontal.Length() < 0.05f, $"stopped, velocity {rig.Velocity}");
        Assert.True(rig.R.Rider.Transform.Forward.X > 0.95f, "still facing +X");
    }

    [Fact]
    public void A_jump_rises_holds_the_lock_in_the_air_and_lands()
    {
        using var rig = new Rig();
        rig.R.T.Step(10);
        float ground = rig.R.Rider.Transform.Position.Y;
        rig.R.T.Tap("Jump");
        int code = rig.Walk.GetBehaviourCode();
        Assert.True(rig.R.Anim.GetBool("Jump"), "the jump began");
        Assert.Equal(code, rig.R.Manager.behaviourLocked);
        float top = ground;
        // The Jump flag clears on landing and ends the loop. The cap of 150 steps keeps a jump
        // that never lands from hanging the test, and the landing assertion then fails.
        for (int i = 0; i < 150 && rig.R.Anim.GetBool("Jump"); i++)
        {
            rig.R.T.Step();
            top = MathF.Max(top, rig.R.Rider.Transform.Position.Y);
        }
        Assert.InRange(top - ground, 1.0f, 1.4f);
        Assert.False(rig.R.Anim.GetBool("Jump"), "landed");
        Assert.Equal(0, rig.R.Manager.behaviourLocked);
        Assert.True(rig.R.Rider.Transform.Position.Y - ground < 0.05f, "back on the ground");
    }

    [Fact]
    public void Aim_and_fly_wait_while_a_jump_holds_the_lock()
    {
        using var rig = new Rig();
        rig.R.T.Tap("Jump");
        // The aim axis is held and the fly button tapped while walking holds the lock, so neither
        // may take effect during the ten steps that follow.
        rig.R.Vi.SetAxis("Aim", 1f);
        rig.R.T.Tap("Fly");
        rig.R.T.Step(10);
        Assert.False(rig.Aim.aim, "no aim in mid-jump");
        Assert.False(rig.Fly.IsFlying, "no flying in mid-jump");
    }

    /// <summary>
    /// Both ways of leaving the ground run at two frame lengths, so the result cannot hang on how
    /// frames line up with the landing.
    /// </summary>
    [Theory]
    [InlineData(false, 0.02f)]
    [InlineData(false, 1f / 60f)]
    [InlineData(true, 0.02f)]
    [InlineData(true, 1f / 60f)]
    public void Fly_works_as_soon_as_the_rider_is_back_on_the_ground(bool fromFlying, float dt)
    {
        using var rig = new Rig();
        rig.R.T.Step(10, dt);
        float ground = rig.R.Rider.Transform.Position.Y;
        if (fromFlying)
        {
            // Up on the fly, then let go of it high up: the rider falls back down.
            rig.R.T.Tap("Fly", dt);
            // Looking up at 50° makes forward flight climb. The stick is released before flying is
            // switched off, so the fall is not steered.
            rig.R.Orbit.angleV = 50f;
            rig.R.Vi.SetAxis("Vertical", 1f);
            rig.R.T.StepUntil(() => rig.R.Rider.Transform.Position.Y > ground + 3f, "up in the air", dt: dt);
            rig.R.Vi.SetAxis("Vertical", 0f);
            rig.R.T.Tap("Fly", dt);
            Assert.False(rig.Fly.IsFlying);
        }
        else
        {
            rig.R.T.Tap("Jump", dt);
            // Waiting for some height comes first, because the landing check below would otherwise
            // pass at once with the rider still on the ground.
            rig.R.T.StepUntil(() => rig.R.Rider.Transform.Position.Y > ground + 0.5f, "in the air", dt: dt);
        }
        rig.R.T.StepUntil(() => rig.R.Rider.Transform.Position.Y < ground + 0.03f, "back on the ground", dt: dt);
        rig.R.T.Step(2, dt);
        rig.R.T.Tap("Fly", dt);
        Assert.True(rig.Fly.IsFlying, $"the fly button right after landing should fly (the jump's lock: {rig.R.Manager.behaviourLocked}, velocity {rig.Velocity})");
    }

    [Fact]
    public void Aiming_stops_the_rider_where_it_stands()
    {
        using var rig = new Rig();
        rig.R.Vi.SetAxis("Vertical", 1f);
        rig.R.T.Step(40);
        rig.R.Vi.SetAxis("Aim", 1f);
        rig.R.T.StepUntil(() => rig.R.Manager.IsOverriding(rig.Aim), "aim overrides");
        rig.R.T.Step(20);
        Assert.True(rig.Horizontal.Length() < 0.1f, $"standing while aiming, velocity {rig.Velocity}");
    }

    [Fact]
    public void Getting_hidden_in_mid_jump_releases_the_lock()
    {
        using var rig = new Rig();
        rig.R.T.Tap("Jump");
        rig.R.Rider.SetActive(false);
        // No step runs between hiding and this check, so deactivation itself must free the lock. A
        // lock left behind would keep the other behaviours out.
        Assert.Equal(0, rig.R.Manager.behaviourLocked);
        rig.R.Rider.SetActive(true);
        Assert.False(rig.R.Anim.GetBool("Jump"));
    }

    [Fact]
    public void The_fly_button_takes_charge_switches_gravity_off_and_flies_where_the_camera_looks()
    {
        using var rig = new Rig();
        rig.R.T.Tap("Fly");
        int fly = rig.Fly.GetBehaviourCode();
        Assert.True(rig.R.Manager.IsCurrentBehaviour(fly), "flying is in charge");
        Assert.True(rig.R.Anim.GetBool("Fly"));
        Assert.Equal(60f, rig.R.Orbit.targetMaxVerticalAngle);

        rig.R.Orbit.angleV = 40f; // looking up 40°, beyond the walking limit of 30°
        rig.R.Vi.SetAxis("Vertical", 1f);
        rig.R.T.Step(60);
        Assert.False(rig.R.Body.UseGravity, "no gravity while flying");
        var v = Vector3.Normalize(rig.Velocity);
        // The vertical part should be sin 40° ≈ 0.643, and the forward part cos 40° ≈ 0.766, which
        // clears 0.7.
        Assert.True(MathF.Abs(v.Y - MathF.Sin(40f * MathF.PI / 180f)) < 0.02f && v.Z > 0.7f, $"flying forward and up along the view, {v}");
        Assert.True(rig.R.Rider.Transform.Position.Y > 1.5f, "off the ground");
        Assert.Equal(4f, rig.Velocity.Length(), 1);

        rig.R.Vi.SetAxis("Vertical", 0f);
        rig.R.T.Step(20);
        Assert.True(rig.Velocity.Length() < 0.1f, $"hovering without input, {rig.Velocity}");

        rig.R.T.Tap("Fly");
        // Leaving flight has to restore what entering it changed: gravity, the 30° camera limit
        // and the Fly flag.
        Assert.True(rig.R.Manager.IsCurrentBehaviour(rig.Walk.GetBehaviourCode()), "charge goes back to walking");
        Assert.True(rig.R.Body.UseGravity);
        Assert.Equal(30f, rig.R.Orbit.targetMaxVerticalAngle);
        Assert.False(rig.R.Anim.GetBool("Fly"));
    }

    [Fact]
    public void The_fly_button_is_ignored_while_an_aim_overrides()
    {
        using var rig = new Rig();
        rig.R.Vi.SetAxis("Aim", 1f);
        rig.R.T.StepUntil(() => rig.R.Manager.IsOverriding(rig.Aim), "aim overrides");
        rig.R.T.Tap("Fly");
        Assert.False(rig.Fly.IsFlying);
        // An override does not replace the current behaviour, so walking is still current while
        // aim acts.
        Assert.True(rig.R.Manager.IsCurrentBehaviour(rig.Walk.GetBehaviourCode()));
    }
}
