/*
 * Turns the manoeuvres of HandlingTrials into comparable figures, one bike of the catalogue at a
 * time. Run measures the bike's grip and top speed first, because later ratios are scaled by them,
 * then goes through turns, lean, braking, lift-off, kerbs, ramps, wheelie and steering input. Most
 * results go through the local function Figure, which reports them at once and keeps the worst
 * value per name in a dictionary shared by the bikes. That dictionary is printed last, after the
 * loop.
 */
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;

namespace DuasRodas.Bench.Handling;

/// <summary>
/// Rides every bike through the handling manoeuvres on the flat test pad and prints each figure per bike
/// (<c>bike.handling.N.figure</c>) and the worst over all bikes (<c>bike.handling.worst.figure</c>).
/// <c>DUASRODAS_BENCH_BIKE=N</c> rides one bike only.
/// </summary>
[Bench("handling")]
internal static class HandlingBench
{
    /// <summary>
    /// Crossed with up to four speeds below, so a bike rides at most 20 steady turns.
    /// </summary>
    private static readonly float[] Steers = [0.05f, 0.1f, 0.25f, 0.5f, 1f];

    public static void Run(Report report)
    {
        var worst = new Dictionary<string, (double Value, string Unit, bool High, int Bike)>();
        // The name is the key across bikes, so each figure needs the same unit and direction for
        // every bike. With highIsWorse false the lowest value wins, which lets a single 0 among
        // the yes/no figures show up as the worst. The comparison is strict, so on a tie the
        // earlier bike stays.
        void Figure(int bike, string name, double value, string unit, bool highIsWorse = true)
        {
            report($"bike.handling.{bike}.{name}", value, unit);
            if (!worst.TryGetValue(name, out var w) || (highIsWorse ? value > w.Value : value < w.Value)) worst[name] = (value, unit, highIsWorse, bike);
        }

        // Unset or unreadable text gives null and rides the whole catalogue; a number outside the
        // catalogue matches no bike, and nothing is reported.
        int? only = int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_BIKE"), out int b) ? b : null;
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            if (only is { } o && o != i) continue;
            var spec = BikeCatalog.All[i];
            float mu = HandlingTrials.Grip(spec);
            float top = HandlingTrials.TopSpeed(i);
            report($"bike.handling.{i}.grip", mu, "mu");

            // The low mark starts at the largest float and the others at zero, so the first turn
            // replaces the low mark.
            float slip = 0f, speedLow = float.MaxValue, speedHigh = 0f, rollErrFast = 0f, rollErrSlow = 0f, latRatio = 0f;
            bool up = true;
            // The set speeds a bike can hold with throttle (at most 90 % of its top speed), and 90 % of its top speed.
            foreach (float v in new[] { 8f, 15f, 25f, 0.9f * spec.TopSpeed })
            {
                // The margin keeps the fourth speed, which equals the limit, from being lost to
                // rounding. With a top speed of 20 the limit is 18.01: 8, 15 and 18 are ridden and
                // 25 is skipped.
                if (v > 0.9f * spec.TopSpeed + 0.01f) continue;
                foreach (float s in Steers)
                {
                    var t = HandlingTrials.SteadyTurn(i, v, s);
                    slip = MathF.Max(slip, t.MaxSideslip);
                    speedLow = MathF.Min(speedLow, t.SpeedLow);
                    speedHigh = MathF.Max(speedHigh, t.SpeedHigh);
                    up &= t.Up;
                    // Lateral acceleration as a share of what the grip can give: 1 means the turn
                    // uses all of it.
                    latRatio = MathF.Max(latRatio, t.LateralAcceleration / (mu * HandlingTrials.Gravity));
                    float err = MathF.Abs(t.Roll - t.NeededRoll);
                    // From 10 m/s up the roll error counts in degrees, below that as a percentage
                    // of the needed roll: 3 degrees where 4 are needed is 25 %. Needed rolls of
                    // 0.5 degrees or less are left out there, since dividing by them would blow
                    // the percentage up.
                    if (v >= 10f) rollErrFast = MathF.Max(rollErrFast, err);
                    else if (t.NeededRoll > 0.5f) rollErrSlow = MathF.Max(rollErrSlow, err / t.NeededRoll * 100f);
                    if (Environment.GetEnvironmentVariable("DUASRODAS_BENCH_VERBOSE") is not null)
                        Console.WriteLine($"  turn bike {i} v {v:0.#} steer {s}: slip {t.MaxSideslip:0.0} speed {t.SpeedLow:0.00}..{t.SpeedHigh:0.00} roll {t.Roll:0.0} need {t.NeededRoll:0.0} lat {t.LateralAcceleration / HandlingTrials.Gravity:0.00} g yaw {t.Yaw:0} up {t.Up}");
                }
            }
            Figure(i, "turn.sideslip.max", slip, "deg");
            Figure(i, "turn.speed.low", speedLow * 100f, "%", highIsWorse: false);
            Figure(i, "turn.speed.high", speedHigh * 100f, "%");
            // One turn that ends with the bike down makes this 0 for the bike.
            Figure(i, "turn.up", up ? 1 : 0, "bool", highIsWorse: false);
            Figure(i, "turn.roll.error.fast", rollErrFast, "deg");
            Figure(i, "turn.roll.error.slow", rollErrSlow, "%");
            Figure(i, "turn.lateral.grip", latRatio, "x mu g");

            // The lean alone, with the front wheel held straight, at 90 % of the top speed: how far it turns the bike in 6 s.
            // Steering is what should turn a bike; a lean that turns it by itself has to be steered against.
            var leanHalf = HandlingTrials.SteadyTurn(i, 0.9f * spec.TopSpeed, 0.5f, spec: spec with { SteerLow = 0f });
            // The with expression makes a copy, so the catalogue's spec keeps its own SteerLow for
            // the trials that follow.
            var leanFull = HandlingTrials.SteadyTurn(i, 0.9f * spec.TopSpeed, 1f, spec: spec with { SteerLow = 0f });
            Figure(i, "lean.alone.half.yaw", leanHalf.Yaw, "deg");
            Figure(i, "lean.alone.full.yaw", leanFull.Yaw, "deg");

            // Too fast and too slow count alike: 38 m/s against a stated 40 is 5 %.
            Figure(i, "top.speed.error", MathF.Abs(top / spec.TopSpeed - 1f) * 100f, "%");
            report($"bike.handling.{i}.top.speed", top, "m/s");

            var brake = HandlingTrials.Braking(i);
            // The ideal is v² / (2 mu g) from 20 m/s, so the ratio only holds while the trial
            // brakes from that speed. If mu g were 10, the ideal would be 20 m and a stop in 18 m
            // would give 0.9. The lowest ratio is kept as the worst, as below 1 the bike stops
            // shorter than its grip explains.
            Figure(i, "brake.distance.ratio", brake.Distance / (20f * 20f / (2f * mu * HandlingTrials.Gravity)), "x ideal", highIsWorse: false);
            Figure(i, "brake.drift", brake.Drift, "m");

            var lift = HandlingTrials.LiftOff(i);
            Figure(i, "liftoff.heading", lift.HeadingChange, "deg");
            Figure(i, "liftoff.drift", lift.Drift, "m");

            // At 20 m/s, or the top speed of a bike that cannot reach it.
            float kerbSpeed = MathF.Min(20f, spec.TopSpeed);
            var k0 = HandlingTrials.Kerb(i, 0.1f, 90f, kerbSpeed);
            var k30 = HandlingTrials.Kerb(i, 0.1f, 30f, kerbSpeed);
            var k20 = HandlingTrials.Kerb(i, 0.2f, 90f, 10f);
            // Both approaches to the lower kerb must leave the bike up; rise and heading take the
            // larger of the two.
            Figure(i, "kerb10.up", k0.Up && k30.Up ? 1 : 0, "bool", highIsWorse: false);
            Figure(i, "kerb10.rise", MathF.Max(k0.Rise, k30.Rise), "m");
            Figure(i, "kerb10.heading", MathF.Max(k0.HeadingChange, k30.HeadingChange), "deg");
            Figure(i, "kerb20.up", k20.Up ? 1 : 0, "bool", highIsWorse: false);

            // The same ramp with full throttle, full brake and no input; the first two give the
            // pitch rate, the last only whether the bike stays up.
            var throttle = HandlingTrials.Ramp(i, 1f);
            var brakeAir = HandlingTrials.Ramp(i, -1f);
            var none = HandlingTrials.Ramp(i, 0f);
            Figure(i, "air.pitch.rate", MathF.Max(throttle.MaxPitchRate, brakeAir.MaxPitchRate), "deg/s");
            Figure(i, "air.still.up", none.Up ? 1 : 0, "bool", highIsWorse: false);

            Figure(i, "wheelie.yaw", HandlingTrials.WheelieYaw(i), "deg");

            // The same steering script at three frame rates; entry k must stand for the same
            // moment in each array, and the other two must be at least as long as s60.
            var s30 = HandlingTrials.SteerScript(i, 30f);
            var s60 = HandlingTrials.SteerScript(i, 60f);
            var s144 = HandlingTrials.SteerScript(i, 144f);
            float spread = 0f;
            for (int k = 0; k < s60.Length; k++)
            {
                // The widest gap at any one moment counts: 0.62, 0.60 and 0.59 differ by 0.03,
                // reported as 3 %.
                float hi = MathF.Max(s30[k], MathF.Max(s60[k], s144[k])), lo = MathF.Min(s30[k], MathF.Min(s60[k], s144[k]));
                spread = MathF.Max(spread, hi - lo);
            }
            Figure(i, "input.framerate.spread", spread * 100f, "% of full steer");
            Figure(i, "tap.heading", HandlingTrials.TapHeading(i), "deg");
        }
        foreach (var (name, w) in worst) report($"bike.handling.worst.{name}", w.Value, w.Unit);
    }
}
