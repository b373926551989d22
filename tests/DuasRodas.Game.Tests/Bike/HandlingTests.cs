/*
 * Holds the catalogue's bikes to limits on how they turn, lean, cross a kerb and wheelie.
 * HandlingTrials does the riding and hands back measurements such as peak sideslip, roll and yaw;
 * the tests only compare these with limits, so a limit is changed here and a manoeuvre there.
 * Bikes and SportBikes supply catalogue indices, which the tests turn back into a spec for
 * messages and for figures such as top speed and grip. The last test compares steering samples
 * across frame rates instead.
 */
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;

namespace DuasRodas.Game.Tests.Bike;

/// <summary>Every bike on the handling pad: held turns without a spin, kerbs without a throw, the same steering at any frame rate.</summary>
public sealed class HandlingTests
{
    public static TheoryData<int> Bikes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BikeCatalog.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_held_turn_at_any_speed_and_steer_does_not_spin(int index)
    {
        var spec = BikeCatalog.All[index];
        // The last speed scales with the bike, because a fixed one could lie beyond a slow bike's
        // reach: a top speed of 40 m/s gives 36.
        foreach (float speed in new[] { 8f, 15f, 0.9f * spec.TopSpeed })
        {
            foreach (float steer in new[] { 0.05f, 0.3f, 1f })
            {
                var t = HandlingTrials.SteadyTurn(index, speed, steer);
                Assert.True(t.Up, $"{spec.Name} fell in a turn at {speed:0.#} m/s, steer {steer}");
                Assert.True(t.MaxSideslip <= 8f, $"{spec.Name} slid {t.MaxSideslip:0.0}° sideways at {speed:0.#} m/s, steer {steer}");
                // SpeedLow is a share of the trial's speed: at 15 m/s the bike may drop to 12 m/s
                // and no lower.
                Assert.True(t.SpeedLow >= 0.8f, $"{spec.Name} fell to {t.SpeedLow:P0} of {speed:0.#} m/s with the throttle at steer {steer}");
                // Grip times gravity is the most sideways acceleration the tyres can give, with 5
                // % on top as tolerance. A grip of 1.2 allows 1.26 g.
                Assert.True(t.LateralAcceleration <= 1.05f * HandlingTrials.Grip(spec) * HandlingTrials.Gravity,
                    $"{spec.Name} pulled {t.LateralAcceleration / HandlingTrials.Gravity:0.00} g at {speed:0.#} m/s, steer {steer}: more than its tyres hold");
            }
        }
    }

    public static TheoryData<int> SportBikes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            // Adds the catalogue index, not a place in the filtered list, because the test looks
            // the bike up in BikeCatalog.All.
            if (BikeCatalog.All[i].Style == BikeStyle.Sport) data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SportBikes))]
    public void A_sport_bike_holds_a_gentle_turn_at_35_m_s_and_its_lean_alone_does_not_turn_it(int index)
    {
        var spec = BikeCatalog.All[index];
        const float Speed = 35f;
        foreach (float steer in new[] { 0.05f, 0.1f, 0.25f, 0.5f, 1f })
        {
            var t = HandlingTrials.SteadyTurn(index, Speed, steer);
            Assert.True(t.Up, $"{spec.Name} fell in a turn at {Speed} m/s, steer {steer}");
            Assert.True(t.MaxSideslip <= 8f, $"{spec.Name} slid {t.MaxSideslip:0.0}° sideways at {Speed} m/s, steer {steer}");
            Assert.True(t.LateralAcceleration <= 1.05f * HandlingTrials.Grip(spec) * HandlingTrials.Gravity,
                $"{spec.Name} pulled {t.LateralAcceleration / HandlingTrials.Gravity:0.00} g at {Speed} m/s, steer {steer}: it turned tighter than it steered");
            Assert.True(MathF.Abs(t.Roll - t.NeededRoll) <= 5f,
                $"{spec.Name} leaned {t.Roll:0.0}° in a turn that needs {t.NeededRoll:0.0}° at {Speed} m/s, steer {steer}");
        }

        // The same lean with the front wheel held straight: whatever turns the bike, it is not the lean.
        var straight = HandlingTrials.SteadyTurn(index, Speed, 0.5f, spec: spec with { SteerLow = 0f });
        // The spec with SteerLow at 0 is a copy, so the catalogue entry keeps its own steering for
        // the other tests.
        Assert.True(straight.Up, $"{spec.Name} fell leaning at {Speed} m/s with the steering straight");
        // 90° in 6 s is a mean of 15° a second, so a slow drift passes and a real turn does not.
        Assert.True(straight.Yaw <= 90f, $"{spec.Name} turned {straight.Yaw:0}° in 6 s leaning at {Speed} m/s with the steering straight");
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_10_cm_kerb_at_20_m_s_does_not_throw_the_bike(int index)
    {
        var spec = BikeCatalog.All[index];
        foreach (float angle in new[] { 90f, 30f })
        {
            // At 20 m/s, or the top speed of a bike that cannot reach it (the three-wheeler).
            var k = HandlingTrials.Kerb(index, 0.1f, angle, MathF.Min(20f, spec.TopSpeed));
            Assert.True(k.Up, $"{spec.Name} was thrown by the kerb met at {angle}°");
            // The limit is three times the kerb's own 0.1 m, so rolling over it passes and a
            // launch fails.
            Assert.True(k.Rise <= 0.3f, $"{spec.Name} rose {k.Rise:0.00} m over the kerb met at {angle}°");
            Assert.True(k.HeadingChange <= 10f, $"{spec.Name} was turned {k.HeadingChange:0.0}° by the kerb met at {angle}°");
        }
    }

    [Theory]
    [InlineData(18f)]
    [InlineData(19.3f)]
    [InlineData(20.5f)]
    [InlineData(21f)]
    public void A_kerb_met_a_little_faster_or_slower_does_not_throw_the_bike_any_higher(float speed)
    {
        // Where in a physics step the tyre first reaches the kerb changes with the speed: a tyre found deep in the
        // kerb's corner was thrown up to a metre.
        const int street = 1;
        var k = HandlingTrials.Kerb(street, 0.1f, 90f, speed);
        Assert.True(k.Up, $"thrown by the kerb at {speed} m/s");
        Assert.True(k.Rise <= 0.3f, $"rose {k.Rise:0.00} m over the kerb at {speed} m/s");
    }

    [Fact]
    public void The_three_wheeler_leans_as_little_as_it_turns_at_a_light_touch_of_steer()
    {
        // This is a catalogue index: reordering BikeCatalog would point the test at another bike.
        const int threeWheeler = 9;
        foreach (float steer in new[] { 0.05f, 0.1f })
        {
            var t = HandlingTrials.SteadyTurn(threeWheeler, 8f, steer);
            // The tolerance is a share of the needed lean, because at a light steer that lean is
            // small and a fixed 5° could hide a large error. A needed 2° allows 1.5° to 2.5°.
            Assert.True(MathF.Abs(t.Roll - t.NeededRoll) <= 0.25f * t.NeededRoll,
                $"at steer {steer} it leans {t.Roll:0.0}° where its turn needs {t.NeededRoll:0.0}°");
        }
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_wheelie_with_full_steer_held_6_s_turns_the_bike_less_than_a_third_of_a_turn(int index)
    {
        float yaw = HandlingTrials.WheelieYaw(index);
        Assert.True(yaw <= 120f, $"{BikeCatalog.All[index].Name} turned {yaw:0}° on its rear wheel in 6 s");
    }

    [Fact]
    public void The_same_key_presses_give_the_same_steering_at_30_60_and_144_frames_a_second()
    {
        var at60 = HandlingTrials.SteerScript(1, 60f);
        foreach (float fps in new[] { 30f, 144f })
        {
            var other = HandlingTrials.SteerScript(1, fps);
            // Samples are matched by index, 0.1 s apart, so both runs must return them for the
            // same moments; a shorter second run would end in an index error.
            for (int i = 0; i < at60.Length; i++)
                Assert.True(MathF.Abs(other[i] - at60[i]) <= 0.03f, $"at {fps} frames a second the steer at {(i + 1) * 0.1f:0.0} s is {other[i]:0.000}, at 60 {at60[i]:0.000}");
        }
        // Without this check a script that never steered would pass the comparison, with zeros on
        // both sides.
        Assert.True(at60.Max() > 0.5f && at60.Min() < -0.5f, "the script steers both ways");
    }
}
