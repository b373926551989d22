/*
 * Checks how MobileBehaviour chooses which behaviours run in a frame, and how it turns the rider,
 * finds the ground, feeds the animator and handles sprinting. Every test builds an OnFootRig,
 * which adds the manager to the rider ahead of the probes; by the time its constructor returns,
 * each probe's Start has subscribed it and registered it as default where its flags ask for that.
 * The tests then call the manager directly, step the engine, and read either the manager's state
 * or the calls the probes recorded. Those records pile up from frame to frame, so tests that count
 * a single later frame clear them first.
 */
using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Platform.Math;

namespace DuasRodas.Game.Tests.Character;

public class MobileBehaviourTests
{
    /// <summary>
    /// The code belongs to the runtime class: two ProbeBehaviour instances share one, while
    /// OtherProbe gets its own although it derives from ProbeBehaviour. Codes must be above zero
    /// because the manager treats a lock value of 0 or below as no lock.
    /// </summary>
    [Fact]
    public void Codes_are_equal_within_a_class_different_between_classes_and_positive()
    {
        var a = new ProbeBehaviour();
        var b = new ProbeBehaviour();
        var c = new OtherProbe();
        using var rig = new OnFootRig([a, b, c]);
        Assert.Equal(a.Code, b.Code);
        Assert.NotEqual(a.Code, c.Code);
        Assert.True(a.Code > 0 && c.Code > 0, "every code counts as a held lock");
        Assert.Equal(MobileBehaviourBase.CodeOf(typeof(ProbeBehaviour)), a.Code);
        Assert.True(a.canSprint, "the base allows sprinting at creation");
        Assert.Same(rig.Manager, a.behaviourManager);
        Assert.Equal(Platform.Animation.Animator.StringToHash("Speed"), a.speedFloat);
    }

    [Fact]
    public void Subscribing_keeps_order_and_duplicates_and_every_match_runs()
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        using var rig = new OnFootRig([walk]);
        // Start has already subscribed walk once, so this call lists it a second time. The manager
        // runs each entry whose code is in charge, which gives two fixed and two late calls in a
        // single step.
        rig.Manager.SubscribeBehaviour(walk);
        Assert.Equal([walk, walk], rig.Manager.behaviours);
        rig.T.Step();
        Assert.Equal(2, walk.Count("fixed"));
        Assert.Equal(2, walk.Count("late"));
    }

    [Theory]
    // from the default: taken; from another behaviour in charge: ignored
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void RegisterBehaviour_takes_charge_only_from_the_default(bool fromDefault, bool taken)
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        var fly = new OtherProbe();
        var third = new ThirdProbe();
        using var rig = new OnFootRig([walk, fly, third]);
        rig.T.Step();
        // Puts a third behaviour in charge first, so that the request for fly below no longer
        // meets the default and has to be ignored.
        if (!fromDefault) rig.Manager.RegisterBehaviour(third.Code);
        rig.Manager.RegisterBehaviour(fly.Code);
        Assert.Equal(taken, rig.Manager.IsCurrentBehaviour(fly.Code));
        walk.Calls.Clear();
        fly.Calls.Clear();
        rig.T.Step();
        Assert.Equal(taken ? 1 : 0, fly.Count("fixed"));
        // Zero in both rows: either fly or third has displaced the default by now, so walk must
        // stay idle even when fly's own request was refused.
        Assert.Equal(0, walk.Count("fixed"));
    }

    [Fact]
    public void UnregisterBehaviour_gives_charge_back_only_from_the_one_in_charge()
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        var fly = new OtherProbe();
        using var rig = new OnFootRig([walk, fly]);
        rig.T.Step();
        rig.Manager.RegisterBehaviour(fly.Code);
        // The code is worked out from the type alone; no ThirdProbe sits on this rider, so it
        // can't be the one in charge.
        rig.Manager.UnregisterBehaviour(MobileBehaviourBase.CodeOf(typeof(ThirdProbe)));
        Assert.True(rig.Manager.IsCurrentBehaviour(fly.Code), "a code not in charge is ignored");
        rig.Manager.UnregisterBehaviour(fly.Code);
        Assert.True(rig.Manager.IsCurrentBehaviour(walk.Code), "charge goes back to the default");
        Assert.Equal(walk.Code, rig.Manager.GetDefaultBehaviour);
    }

    [Fact]
    public void Overriding_tells_the_behaviour_in_charge_once_and_never_lists_twice()
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        // With subscribe off, aim stays out of the ordinary list and can run only through the
        // overriding list.
        var aim = new OtherProbe { subscribe = false };
        var second = new ThirdProbe { subscribe = false };
        using var rig = new OnFootRig([walk, aim, second]);
        rig.T.Step();
        Assert.True(rig.Manager.OverrideWithBehaviour(aim));
        Assert.Equal(1, walk.Count("override"));
        Assert.False(rig.Manager.OverrideWithBehaviour(aim), "already overriding");
        // The overriding list already holds aim, so walk isn't told again and its count stays at
        // 1. Only the step from an empty list to a filled one triggers OnOverride here.
        Assert.True(rig.Manager.OverrideWithBehaviour(second));
        Assert.Equal(1, walk.Count("override"));
        Assert.Equal([aim, second], rig.Manager.overridingBehaviours);
        Assert.True(rig.Manager.IsOverriding());
        Assert.True(rig.Manager.IsOverriding(second));

        Assert.True(rig.Manager.RevokeOverridingBehaviour(aim));
        Assert.False(rig.Manager.RevokeOverridingBehaviour(aim), "no longer there");
        Assert.False(rig.Manager.IsOverriding(aim));
    }

    [Fact]
    public void Only_an_active_enabled_behaviour_in_charge_is_told_of_an_override()
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        // The twin is of the same class and so has the same code as walk, which puts both in
        // charge together. Disabling walk then shows that the notice is decided per instance, not
        // per code.
        var twin = new ProbeBehaviour();
        var aim = new OtherProbe { subscribe = false };
        using var rig = new OnFootRig([walk, twin, aim]);
        rig.T.Step();
        walk.Enabled = false;
        rig.Manager.OverrideWithBehaviour(aim);
        Assert.Equal(0, walk.Count("override"));
        Assert.Equal(1, twin.Count("override"));
    }

    /// <summary>
    /// The rows give the order of precedence. A positive lock held by the behaviour in charge beats
    /// a listed overrider; 0 and -5 both count as unlocked and let the overrider run. The second
    /// row shows that an overrider runs because it is listed, even when its Enabled flag is off.
    /// </summary>
    [Theory]
    // lock holder code, overriders listed, overrider enabled → who runs
    [InlineData(0, true, true, "overrider")]
    [InlineData(0, true, false, "overrider")]
    [InlineData(1, true, true, "in charge")]
    [InlineData(-5, true, true, "overrider")]
    [InlineData(0, false, true, "in charge")]
    public void The_lock_and_the_overriding_list_decide_who_runs(int lockCode, bool listed, bool enabled, string runs)
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        var aim = new OtherProbe { subscribe = false };
        using var rig = new OnFootRig([walk, aim]);
        rig.T.Step();
        if (listed) rig.Manager.OverrideWithBehaviour(aim);
        aim.Enabled = enabled;
        // Attribute arguments must be constants and walk's code is known only at run time, so 1 in
        // the row stands for that code; 0 and -5 are passed through as they are.
        rig.Manager.behaviourLocked = lockCode == 1 ? walk.Code : lockCode;
        walk.Calls.Clear();
        aim.Calls.Clear();
        rig.T.Step();
        bool overrider = runs == "overrider";
        Assert.Equal(overrider ? 0 : 1, walk.Count("fixed"));
        Assert.Equal(overrider ? 1 : 0, aim.Count("fixed"));
        Assert.Equal(overrider ? 0 : 1, walk.Count("late"));
        Assert.Equal(overrider ? 1 : 0, aim.Count("late"));
    }

    [Fact]
    public void The_temporary_lock_is_taken_when_free_and_released_only_by_its_holder()
    {
        using var rig = new OnFootRig();
        var m = rig.Manager;
        m.LockTempBehaviour(11);
        // The lock is already held by 11, so this request is dropped without an error and without
        // queueing: once 11 lets go, 22 doesn't inherit the lock.
        m.LockTempBehaviour(22);
        Assert.Equal(11, m.behaviourLocked);
        Assert.False(m.GetTempLockStatus(11), "the holder is not locked out");
        Assert.True(m.GetTempLockStatus(22), "someone else holds it");
        m.UnlockTempBehaviour(22);
        Assert.Equal(11, m.behaviourLocked);
        m.UnlockTempBehaviour(11);
        Assert.False(m.GetTempLockStatus(22));
    }

    [Fact]
    public void With_nobody_in_charge_the_rider_falls_and_turns_towards_its_last_direction()
    {
        // The probe subscribes but nothing registers a default, so no listed behaviour matches the
        // code in charge and the manager falls back on its own handling.
        var idle = new ProbeBehaviour();
        using var rig = new OnFootRig([idle], groundTop: null);
        rig.Body.UseGravity = false;
        rig.Manager.SetLastDirection(new Vector3(1f, 0f, 0f));
        rig.T.Step();
        Assert.Equal(0, idle.Count("fixed"));
        Assert.True(rig.Body.UseGravity, "gravity is switched on");
        rig.T.Step(5);
        Assert.True(rig.Body.Velocity.Y < -0.5f, $"falling, velocity {rig.Body.Velocity}");
        Assert.True(rig.Rider.Transform.Forward.X > 0.2f, $"turning towards +X, forward {rig.Rider.Transform.Forward}");
    }

    [Fact]
    public void Repositioning_flattens_the_last_direction_and_turns_by_the_smoothing_fraction()
    {
        using var rig = new OnFootRig(kinematic: true);
        // The rider starts at the identity rotation, facing +Z, so a flattened direction of -Z
        // leaves exactly 180° to turn. The Y of 3 is there to be removed.
        rig.Manager.SetLastDirection(new Vector3(0f, 3f, -2f));
        rig.Manager.Repositioning();
        Assert.Equal(new Vector3(0f, 0f, -2f), rig.Manager.GetLastDirection());
        rig.T.Step();
        // The kinematic move lands in the step, so the call above and the step's own turn both start from the same
        // rotation: one turn of 6 % of the 180° left.
        float turned = Mathx.Angle(Quaternion.Identity, rig.Rider.Transform.Rotation);
        Assert.InRange(turned, 180f * 0.06f - 0.2f, 180f * 0.06f + 0.2f);
        rig.T.Step();
        turned = Mathx.Angle(Quaternion.Identity, rig.Rider.Transform.Rotation);
        // Each turn covers 6 % of the angle still left, so 94 % remains after one and 0.94 × 0.94
        // = 0.8836 after two. That makes 180 × 0.1164, about 20.95° turned in all, rather than
        // 21.6°.
        float expected = 180f * (1f - 0.94f * 0.94f);
        Assert.InRange(turned, expected - 0.3f, expected + 0.3f);
        // A half turn has no single shortest axis, so the angle alone would also accept a rider
        // tipping over backwards; a level forward vector rules that out.
        Assert.True(MathF.Abs(rig.Rider.Transform.Forward.Y) < 1e-4f, "a turn about world up only");
    }

    /// <summary>
    /// The purely vertical direction becomes zero once flattened, so both rows leave no heading to
    /// face. The rotation is compared exactly, so even a tiny drift over the five steps fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 5f, 0f)]
    public void A_zero_or_purely_vertical_last_direction_turns_nothing(float x, float y, float z)
    {
        using var rig = new OnFootRig(kinematic: true);
        rig.Manager.SetLastDirection(new Vector3(x, y, z));
        rig.T.Step(5);
        Assert.Equal(Quaternion.Identity, rig.Rider.Transform.Rotation);
    }

    /// <summary>
    /// The rows at -0.95 and -1.05 bracket the reach of one metre below the rider's origin. The 0.1
    /// row puts the ground slightly above that origin, which must still count as grounded.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, true)]
    [InlineData(-0.95f, true)]
    [InlineData(-1.05f, false)]
    [InlineData(-2f, false)]
    [InlineData(0.1f, true)]
    public void The_grounded_sphere_reaches_one_metre_below_the_rider(float groundTop, bool grounded)
    {
        // A kinematic body doesn't fall, so the gap to the ground is still the one given in the
        // row when the check runs.
        using var rig = new OnFootRig(groundTop: groundTop, kinematic: true);
        Assert.Equal(0.3f, rig.Manager.colExtents.X, 3);
        rig.T.Step();
        Assert.Equal(grounded, rig.Manager.IsGrounded());
        Assert.Equal(grounded, rig.Anim.GetBool("Grounded"));
    }

    [Fact]
    public void The_movement_axes_feed_the_animator_damped()
    {
        using var rig = new OnFootRig();
        rig.Vi.SetAxis("Horizontal", 1f);
        rig.Vi.SetAxis("Vertical", -0.5f);
        rig.T.Step();
        Assert.Equal(1f, rig.Manager.GetH);
        Assert.Equal(-0.5f, rig.Manager.GetV);
        Assert.True(rig.Manager.IsMoving() && rig.Manager.IsHorizontalMoving());
        // GetH holds the full axis value after one step while the animator's H has only begun to
        // approach it; after 100 more steps the two agree to two decimals.
        float h = rig.Anim.GetFloat("H");
        Assert.InRange(h, 0.01f, 0.5f);
        rig.T.Step(100);
        Assert.Equal(1f, rig.Anim.GetFloat("H"), 2);
        Assert.Equal(-0.5f, rig.Anim.GetFloat("V"), 2);
    }

    [Theory]
    // sprint held, h, v, a behaviour that forbids sprint (disabled), expected sprinting
    [InlineData(true, 0f, 1f, false, true)]
    [InlineData(true, 0f, 0f, false, false)]
    [InlineData(false, 1f, 0f, false, false)]
    [InlineData(true, 1f, 0f, true, false)]
    public void Sprinting_needs_the_button_movement_and_every_behaviour(bool held, float h, float v, bool blocker, bool sprinting)
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        var block = new OtherProbe { allowSprint = !blocker };
        using var rig = new OnFootRig([walk, block]);
        // The probe copied allowSprint into canSprint in Awake, before this line. Switching it off
        // shows that a subscribed behaviour keeps its veto while disabled.
        block.Enabled = false;
        if (held) rig.Vi.PressButton("Sprint");
        rig.Vi.SetAxis("Horizontal", h);
        rig.Vi.SetAxis("Vertical", v);
        rig.T.Step();
        Assert.Equal(sprinting, rig.Manager.IsSprinting());
        Assert.Equal(sprinting ? 100f : 60f, rig.Orbit.targetFOV);
    }

    [Fact]
    public void An_overrider_that_forbids_sprinting_blocks_it_too()
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        var aim = new OtherProbe { subscribe = false, allowSprint = false };
        using var rig = new OnFootRig([walk, aim]);
        rig.T.Step();
        Assert.True(rig.Manager.CanSprint(), "an overrider that is not listed does not count");
        // Aim never subscribed, so its veto counts only from the moment it enters the overriding
        // list.
        rig.Manager.OverrideWithBehaviour(aim);
        Assert.False(rig.Manager.CanSprint());
    }

    [Fact]
    public void The_sprint_field_of_view_is_taken_back_once_per_sprint()
    {
        var walk = new ProbeBehaviour { registerDefault = true };
        using var rig = new OnFootRig([walk]);
        rig.Vi.PressButton("Sprint");
        rig.Vi.SetAxis("Vertical", 1f);
        rig.T.Step();
        // The flag marks the field of view as changed by the manager. It lets the default be
        // restored once when the sprint ends, instead of being written again in each frame that
        // isn't a sprint.
        Assert.True(rig.Manager.changedFOV);
        Assert.Equal(100f, rig.Orbit.targetFOV);

        // Both axes drop to zero with the button still held: no longer sprinting, the default comes back.
        rig.Vi.SetAxis("Vertical", 0f);
        rig.T.Step();
        Assert.False(rig.Manager.changedFOV);
        Assert.Equal(60f, rig.Orbit.targetFOV);

        // Someone else sets a field of view: the manager leaves it alone now that it has taken its own back.
        rig.Orbit.SetFOV(75f);
        rig.T.Step(3);
        Assert.Equal(75f, rig.Orbit.targetFOV);
    }
}
