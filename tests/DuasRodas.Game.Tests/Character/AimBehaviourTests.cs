/*
 * Checks the timing and side effects of the on-foot aim: when the aim flag, the behaviour override
 * and the camera offsets switch on and off. Rig puts the aim next to a recording walking
 * behaviour, Hold drives the input axis, and When steps to the frame where a state appears and
 * returns its game time. Tests subtract such times to measure delays, so a press or release is
 * followed by one step before its time is taken. Later tests cover shoulder swap, crosshair,
 * turning and hiding the rider mid-aim.
 */
using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Character;

public class AimBehaviourTests
{
    /// <summary>
    /// Delays are compared to two decimals, which is exactly one frame of this length, so a change
    /// that lands a whole frame early or late fails.
    /// </summary>
    private const float Dt = 0.01f;

    private sealed class Rig : IDisposable
    {
        public OnFootRig R;
        /// <summary>
        /// Stands in for walking as the default behaviour and records its calls, so a test can tell
        /// whether the manager still runs it while the aim overrides.
        /// </summary>
        public ProbeBehaviour Walk = new() { registerDefault = true };
        public AimBehaviourBasicMobile Aim = new();

        /// <summary>
        /// The crosshair is assigned before the rig is built, and one frame is run so that tests
        /// begin from a started scene.
        /// </summary>
        public Rig(Texture? crosshair = null)
        {
            Aim.crosshair = crosshair;
            R = new OnFootRig([Walk, Aim]);
            R.T.Step(1, Dt);
        }

        public float Now => R.T.Engine.Time.GameTime;

        public void Hold(bool held) => R.Vi.SetAxis("Aim", held ? 1f : 0f);

        /// <summary>Steps until <paramref name="condition"/> holds and returns the game time of that frame.</summary>
        public float When(Func<bool> condition, string what)
        {
            R.T.StepUntil(condition, what, 1000, Dt);
            return Now;
        }

        public bool Overriding => R.Manager.IsOverriding(Aim);

        public void Dispose() => R.Dispose();
    }

    /// <summary>
    /// Two delays run in a row from the press: aim is set at 0.05 s and the override comes at 0.15
    /// s. Speed starts at 3 so that the later 0 proves the override cleared it.
    /// </summary>
    [Fact]
    public void Holding_aims_after_0_05_s_and_overrides_0_1_s_later()
    {
        using var rig = new Rig();
        rig.R.Anim.SetFloat("Speed", 3f);
        rig.Hold(true);
        rig.R.T.Step(1, Dt);
        float pressed = rig.Now;
        float aimOn = rig.When(() => rig.Aim.aim, "aim set");
        Assert.Equal(0.05f, aimOn - pressed, 2);
        Assert.False(rig.Overriding, "not overriding yet");
        Assert.True(rig.R.Manager.CanSprint(), "in the first 0.1 s the aim blocks no sprint: it is in neither list");
        float overriding = rig.When(() => rig.Overriding, "overriding");
        Assert.Equal(0.15f, overriding - pressed, 2);
        Assert.Equal(0f, rig.R.Anim.GetFloat("Speed"));
        Assert.False(rig.R.Manager.CanSprint(), "an overriding aim forbids sprinting");
        Assert.True(rig.R.Anim.GetBool("Aim"));

        // The log is emptied once the override is on, so a call counted here was made during it.
        rig.Walk.Calls.Clear();
        rig.R.T.Step(3, Dt);
        Assert.Equal(0, rig.Walk.Count("fixed") + rig.Walk.Count("late"));
    }

    /// <summary>
    /// Both delays count from the frame that first reads the axis at 0: the camera resets at 0.3 s
    /// and the override ends at 0.35 s. Sprinting does not wait for either.
    /// </summary>
    [Fact]
    public void Releasing_clears_aim_at_once_resets_the_camera_after_0_3_s_and_stops_overriding_0_05_s_later()
    {
        using var rig = new Rig();
        rig.Hold(true);
        rig.When(() => rig.Overriding, "overriding");
        // Gives the aim 0.2 s of overriding, so its physics steps have set the custom camera
        // offsets that the release must undo.
        rig.R.T.Step(20, Dt);
        Assert.True(rig.R.Orbit.isCustomOffset, "the physics steps push the aim offsets into the camera");

        rig.Hold(false);
        rig.R.T.Step(1, Dt);
        float released = rig.Now;
        Assert.False(rig.Aim.aim, "cleared in the frame of the release");
        Assert.True(rig.R.Manager.CanSprint(), "sprinting is allowed again at once");
        float reset = rig.When(() => !rig.R.Orbit.isCustomOffset, "camera reset");
        Assert.Equal(0.3f, reset - released, 2);
        float revoked = rig.When(() => !rig.Overriding, "override revoked");
        Assert.Equal(0.35f, revoked - released, 2);
    }

    /// <summary>
    /// Releasing does not cancel a turn-on sequence already under way. With the press at 0, aim is
    /// set at 0.05 s and cleared at 0.06 s, the override still arrives at 0.15 s, and it ends 0.35
    /// s after the clearing, at about 0.41 s.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_0_05_s_still_aims_briefly_and_overrides_with_aim_clear()
    {
        using var rig = new Rig();
        rig.Hold(true);
        rig.R.T.Step(1, Dt);
        float pressed = rig.Now;
        rig.Hold(false);
        float aimOn = rig.When(() => rig.Aim.aim, "aim set by the tap");
        Assert.Equal(0.05f, aimOn - pressed, 2);
        rig.R.T.Step(1, Dt);
        Assert.False(rig.Aim.aim, "the next frame reads the axis at 0 and clears aim");
        float offStarted = rig.Now;
        float overriding = rig.When(() => rig.Overriding, "overriding after the tap");
        Assert.Equal(0.15f, overriding - pressed, 2);
        Assert.False(rig.Aim.aim, "overriding with aim clear");
        float revoked = rig.When(() => !rig.Overriding, "revoked after the tap");
        Assert.Equal(0.35f, revoked - offStarted, 2);
    }

    [Fact]
    public void Another_behaviours_lock_keeps_aim_off()
    {
        using var rig = new Rig();
        rig.R.Manager.LockTempBehaviour(rig.Walk.Code);
        rig.Hold(true);
        // 60 frames are 0.6 s, four times what an unblocked press needs to override.
        rig.R.T.Step(60, Dt);
        Assert.False(rig.Aim.aim, "aim never turns on under another behaviour's lock");
        Assert.False(rig.Overriding);
    }

    /// <summary>
    /// A positive pivot x of 0.5 is the right shoulder and -0.5 the left. A tap before aiming
    /// changes nothing, a swap lasts through later frames of the same aim, and the next aim goes
    /// back to 0.5.
    /// </summary>
    [Fact]
    public void The_shoulder_swaps_only_while_aiming_and_every_aim_starts_on_the_right()
    {
        using var rig = new Rig();
        rig.R.T.Tap("Aim Shoulder", Dt);
        Assert.Equal(0.5f, rig.Aim.aimPivotOffset.X);

        rig.Hold(true);
        // The sequences started in the frames before aim was set each set the right shoulder again when they end;
        // once the aim overrides they have all ended.
        rig.When(() => rig.Overriding, "aim");
        rig.R.T.Tap("Aim Shoulder", Dt);
        Assert.Equal(-0.5f, rig.Aim.aimPivotOffset.X);
        Assert.Equal(-0f, rig.Aim.aimCamOffset.X);
        rig.R.T.Step(5, Dt);
        Assert.Equal(-0.5f, rig.Aim.aimPivotOffset.X);

        rig.Hold(false);
        rig.When(() => !rig.Overriding, "aim over");
        rig.Hold(true);
        rig.When(() => rig.Aim.aim, "aim again");
        Assert.Equal(0.5f, rig.Aim.aimPivotOffset.X);
    }

    /// <summary>
    /// Both a texture and a camera near the aim pivot are needed. The camera is put 0.03 off the
    /// pivot to show that it need not match exactly.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void The_crosshair_shows_once_the_camera_sits_at_the_aim_pivot(bool texture, bool atPivot, int drawn)
    {
        var cross = new Texture2D(32, 16, "mira");
        using var rig = new Rig(texture ? cross : null);
        // Not aiming at all: only the camera's pivot decides.
        if (atPivot) rig.R.Orbit.smoothPivotOffset = rig.Aim.aimPivotOffset + new Vector3(0.03f, 0f, 0f);
        // Odd sizes pin the rounding: half of 1281 by 721 is cut to 640 by 360, and half the 32 by
        // 16 texture is taken off that to get the corner.
        var overlay = new Overlay { ScreenWidth = 1281, ScreenHeight = 721 };
        rig.R.T.Engine.DrawOverlays(overlay);
        var draws = overlay.Commands.Where(c => c.Kind == OverlayKind.Texture && c.Texture == cross).ToList();
        Assert.Equal(drawn, draws.Count);
        if (drawn == 1) Assert.Equal(new Vector4(640f - 16f, 360f - 8f, 32f, 16f), draws[0].Rect);
    }

    /// <summary>
    /// A yaw of 90° faces +X, so both the rider's forward and the stored last direction should have
    /// x near 1. The last direction must also have no height.
    /// </summary>
    [Fact]
    public void While_overriding_the_rider_turns_with_the_camera()
    {
        using var rig = new Rig();
        rig.R.Orbit.angleH = 90f;
        rig.Hold(true);
        rig.When(() => rig.Overriding, "overriding");
        rig.R.T.Step(100, Dt);
        var forward = rig.R.Rider.Transform.Forward;
        Assert.True(forward.X > 0.99f, $"the rider faces the camera's yaw of 90°, forward {forward}");
        var last = rig.R.Manager.GetLastDirection();
        Assert.True(MathF.Abs(last.Y) < 1e-5f && last.X > 0.99f, $"the last direction is the camera's flattened forward, {last}");
    }

    /// <summary>
    /// The share of the angle closed in a step grows with the angle itself: angle × 0.15 × Dt. At
    /// 100° that is 15%, or 15°; at 20° it is 3%, or 0.6°.
    /// </summary>
    [Fact]
    public void The_turn_closes_large_angles_faster_than_small_ones()
    {
        using var rig = new Rig();
        rig.R.Orbit.angleH = 120f;
        rig.Hold(true);
        rig.When(() => rig.Overriding, "overriding");
        float a0 = Mathx.Angle(rig.R.Rider.Transform.Rotation, Euler.ToQuaternion(0f, 120f, 0f));
        rig.R.T.Step(1, Dt);
        float a1 = Mathx.Angle(rig.R.Rider.Transform.Rotation, Euler.ToQuaternion(0f, 120f, 0f));
        float expected = a0 * (1f - a0 * 0.15f * Dt);
        Assert.InRange(a1, expected - 0.5f, expected + 0.5f);
    }

    /// <summary>
    /// The release is only 0.05 s old when the rider is hidden, well before the camera reset due at
    /// 0.3 s, so hiding has to complete the clean-up. Otherwise the override would go on holding
    /// back the walking behaviour.
    /// </summary>
    [Fact]
    public void Hiding_the_rider_mid_aim_gives_the_walking_behaviour_its_steps_back()
    {
        using var rig = new Rig();
        rig.Hold(true);
        rig.When(() => rig.Overriding, "overriding");
        rig.Hold(false);
        rig.R.T.Step(5, Dt);            // the release's sequence is waiting
        rig.R.Rider.SetActive(false);   // getting on the bike stops it
        rig.R.T.Step(50, Dt);
        rig.R.Rider.SetActive(true);
        // Drops the calls logged earlier, so the last assertion counts just those made after the
        // rider is shown again.
        rig.Walk.Calls.Clear();
        rig.R.T.Step(3, Dt);
        Assert.False(rig.Overriding, "the aim is finished off when the rider is hidden");
        Assert.False(rig.R.Orbit.isCustomOffset, "the camera is back on its own offsets");
        Assert.True(rig.Walk.Count("fixed") > 0, "the walking behaviour runs again");
    }
}
