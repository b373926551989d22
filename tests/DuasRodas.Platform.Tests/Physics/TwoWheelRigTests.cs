/*
 * Runs a jointed two-wheel rig for a simulated minute, once straight and once in a circle, to show
 * that the joints, the contacts and the drive stay stable over thousands of steps. TwoWheelRig
 * builds the vehicle inside the scene callback and exposes its wheel gap and a not-finite flag.
 * The tests look at those first, since the position and heading checks mean little once the
 * simulation has broken down.
 */
using System.Numerics;
using DuasRodas.TestSupport.Physics;

namespace DuasRodas.Platform.Tests.Physics;

public class TwoWheelRigTests
{
    [Fact]
    public void The_rig_rides_straight_for_a_minute_without_drifting_or_losing_its_wheels()
    {
        TwoWheelRig rig = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, 2000f);
            // The ground spans 1000 m each way from the origin. Starting at z = -500 and covering
            // roughly 480 m at 8 m/s, the rig stays well on it.
            rig = TwoWheelRig.Build(scene, new Vector3(0, 0, -500f));
        });
        s.Seconds(60f);
        Assert.False(rig.AnyNotFinite, "the rig exploded");
        Assert.True(rig.MaxWheelGap < 0.02f, $"a wheel came off its joint by {rig.MaxWheelGap} m");
        var p = rig.Body.Position;
        Assert.True(p.Z > -500f + 400f, $"it did not ride: z = {p.Z}");
        Assert.True(MathF.Abs(p.X) < 2f, $"it drifted sideways to x = {p.X}");
        var heading = rig.Body.Transform.Forward;
        Assert.True(heading.Z > 0.999f, $"its heading turned to {heading}");
        Assert.InRange(rig.Body.Velocity.Length(), 7f, 9f);
        Assert.True(MathF.Abs(rig.Body.Transform.Up.Y) > 0.99f, "it does not stand upright");
    }

    [Fact]
    public void The_rig_rides_a_steady_circle_for_a_minute()
    {
        TwoWheelRig rig = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, 2000f);
            rig = TwoWheelRig.Build(scene, Vector3.Zero);
            rig.SteerDegrees = 12f;
            rig.TargetSpeed = 5f;
        });
        // Lets the rig get up to speed and settle into its turn, so the run-in path does not
        // distort the measured circle.
        s.Seconds(10f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var points = new List<Vector2>();
        // 2500 steps of 0.02 s are the remaining 50 s of the minute, sampled after every step.
        for (int i = 0; i < 50 * 50; i++)
        {
            s.Steps(1);
            var p = new Vector2(rig.Body.Position.X, rig.Body.Position.Z);
            points.Add(p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Assert.False(rig.AnyNotFinite, "the rig exploded");
        Assert.True(rig.MaxWheelGap < 0.02f, $"a wheel came off its joint by {rig.MaxWheelGap} m");
        // The middle of the bounding box is the circle's centre only if a full lap was sampled.
        // Even at 4 m/s the rig covers 200 m, more than the 188 m around the largest accepted
        // radius of 30 m.
        var centre = (min + max) * 0.5f;
        float rMin = points.Min(p => Vector2.Distance(p, centre));
        float rMax = points.Max(p => Vector2.Distance(p, centre));
        // Wheelbase 1.5 m at 12° of steering makes a 7 m circle without tyre slip; the round tyres slip some.
        Assert.True((rMin + rMax) * 0.5f is > 7f and < 30f, $"radius {rMin}..{rMax}");
        // Nearest and farthest points would spread apart if the circle drifted or spiralled, so
        // their difference is held under 15% of the radius.
        Assert.True(rMax - rMin < 0.15f * rMax, $"the circle wanders: radius {rMin}..{rMax}");
        Assert.InRange(rig.Body.Velocity.Length(), 4f, 6f);
    }
}
