/*
 * Checks the angle, smoothing and curve maths against results worked out another way. Euler
 * conversions are compared with products of single-axis rotations, SmoothDamp with the formula in
 * Reference, and KeyedCurve with values that can be computed by hand. Rot and AngleClose serve the
 * Euler tests: the first takes degrees, the second compares on the circle.
 */
using System.Numerics;
using DuasRodas.Platform.Math;

namespace DuasRodas.Platform.Tests.Core;

public class MathTests
{
    /// <summary>
    /// A quaternion does not keep the number of turns, so 735 comes back as 15 and -30 as 330. The
    /// range checks are separate because AngleClose would accept 360 for 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 720f + 15f, 0f, 0f, 15f, 0f)]
    [InlineData(0f, 0f, -360f, 0f, 0f, 0f)]
    [InlineData(10f, 370f, -20f, 10f, 10f, 340f)]
    [InlineData(-80f, 200f, 100f, 280f, 200f, 100f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Assert.True(AngleClose(ex, back.X) && AngleClose(ey, back.Y) && AngleClose(ez, back.Z), $"got {back}");
        Assert.InRange(back.X, 0f, 359.999f);
        Assert.InRange(back.Y, 0f, 359.999f);
        Assert.InRange(back.Z, 0f, 359.999f);
    }

    /// <summary>
    /// In a quaternion product the right-hand factor is applied first, so Y * X * Z turns about z,
    /// then x, then y.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 0f)]
    [InlineData(0f, 0f, 40f)]
    [InlineData(20f, 50f, 70f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var byHand = Rot(Vector3.UnitY, y) * Rot(Vector3.UnitX, x) * Rot(Vector3.UnitZ, z);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        Assert.True(Vector3.Distance(Vector3.Transform(v, byHand), Vector3.Transform(v, q)) < 1e-5f);
    }

    [Fact]
    public void A_yaw_of_90_turns_forward_into_right()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, f) < 1e-5f, $"{f}");
    }

    private static Quaternion Rot(Vector3 axis, float deg) => Quaternion.CreateFromAxisAngle(axis, deg * MathF.PI / 180f);

    private static bool AngleClose(float a, float b) => MathF.Abs(Euler.DeltaAngle(a, b)) < 0.01f;

    /// <summary>The smoothing formula written out once more, as a reference.</summary>
    private static float Reference(float c, float g, ref float v, float T, float dt)
    {
        // The floor keeps w finite when T is 0, which one of the cases below uses.
        T = MathF.Max(0.0001f, T);
        // k approximates exp(-x). From c 0 to g 10 with T 0.3 and dt 0.02, x is 0.133 and k about
        // 0.875, so the first step gives r about 0.08 and v about 7.78.
        float w = 2f / T, x = w * dt, k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float d = c - g, tmp = (v + w * d) * dt;
        v = (v - w * tmp) * k;
        float r = g + (d + tmp) * k;
        // A step that passes the goal is cut to the goal, and the speed is cleared so that the
        // next step does not carry on beyond it.
        if ((g - c > 0f && r > g) || (g - c <= 0f && r <= g))
        {
            r = g;
            v = 0f;
        }
        return r;
    }

    /// <summary>
    /// Each side runs on its own output for 200 steps and must match exactly, so even a different
    /// order of float operations can fail here.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f, 0.02f)]
    [InlineData(10f, -5f, 0.1f, 0.016f)]
    [InlineData(3f, 3.001f, 1f, 0.05f)]
    [InlineData(0f, 1f, 0f, 0.02f)]
    public void Smooth_damp_follows_the_formula_over_many_steps(float start, float goal, float time, float dt)
    {
        float c = start, v = 0f, rc = start, rv = 0f;
        for (int i = 0; i < 200; i++)
        {
            c = SmoothDamp.Value(c, goal, ref v, time, dt);
            rc = Reference(rc, goal, ref rv, time, dt);
            Assert.Equal(rc, c);
            Assert.Equal(rv, v);
        }
        Assert.True(MathF.Abs(goal - c) < 0.01f);
    }

    /// <summary>
    /// With w 20 and k about 0.147 the uncut result would be about 2.03, past the goal of 1.
    /// </summary>
    [Fact]
    public void Smooth_damp_stops_at_the_goal_instead_of_overshooting()
    {
        float v = 100f;
        float r = SmoothDamp.Value(0f, 1f, ref v, 0.1f, 0.1f);
        Assert.Equal(1f, r);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// The goal acts as if moved by a whole turn when that is nearer: 350 to 10 is +20, so it
    /// counts as 370. A gap of exactly 180 goes upwards.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    public void The_angle_form_goes_the_shortest_way_round(float current, float goal, float effectiveGoal)
    {
        float v1 = 0f, v2 = 0f;
        float a = SmoothDamp.Angle(current, goal, ref v1, 0.2f, 0.02f);
        float b = SmoothDamp.Value(current, effectiveGoal, ref v2, 0.2f, 0.02f);
        Assert.Equal(b, a, 3);
        Assert.Equal(v2, v1, 3);
    }

    [Fact]
    public void A_curve_passes_through_its_keys_and_clamps_outside()
    {
        var c = new KeyedCurve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 10f, 0f, 0f), new CurveKey(2f, 4f, 0f, 0f));
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(10f, c.Evaluate(1f));
        Assert.Equal(4f, c.Evaluate(2f));
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
        Assert.Equal(0f, c.Evaluate(-3f));
        Assert.Equal(4f, c.Evaluate(9f));
    }

    /// <summary>
    /// With flat tangents the eased span is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Fact]
    public void Curve_tangents_shape_the_span_as_hermite()
    {
        var straight = KeyedCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, straight.Evaluate(0.5f), 4);
        Assert.Equal(3f, straight.Evaluate(1.5f), 4);
        var eased = new KeyedCurve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));
        Assert.Equal(0.15625f, eased.Evaluate(0.25f), 4);
    }

    /// <summary>
    /// At 2.5 both Loop and PingPong read the curve at 0.5. The case at 1.25 tells them apart:
    /// PingPong runs back to 0.75 and gives 7.5, where Loop would give 2.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Loop, 2.5f, 5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 5f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 7.5f)]
    [InlineData(CurveWrap.Clamp, 2.5f, 10f)]
    public void Curves_wrap_past_their_last_key_as_authored(CurveWrap wrap, float t, float expected)
    {
        var c = KeyedCurve.Linear(0f, 0f, 1f, 10f);
        c.PostWrap = wrap;
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    [Fact]
    public void An_empty_curve_is_zero_and_a_single_key_is_constant()
    {
        Assert.Equal(0f, new KeyedCurve().Evaluate(3f));
        Assert.Equal(2f, KeyedCurve.Constant(2f).Evaluate(-50f));
    }
}
