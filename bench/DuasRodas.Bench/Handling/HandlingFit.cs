using System.Globalization;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;

namespace DuasRodas.Bench.Handling;

/// <summary>
/// Measures the two trims of a bike's scene data on the handling pad, for when its build, drive or suspension changed:
/// the drag trim that holds it at its own top speed, and at each of <see cref="BikeFactory.TrimSpeeds"/> up to
/// <see cref="TopShare"/> of the top speed the steering trim whose held turns lean as far as they need (the least
/// roll error over half and full steer). Prints <c>bike.handling.fit.N.*</c> figures and the two lines to paste into
/// the catalogue. <c>DUASRODAS_BENCH_BIKE=N</c> fits one bike only. Run by name only, not with <c>all</c>.
/// </summary>
[Bench("handling.fit")]
internal static class HandlingFit
{
    /// <summary>Trim speeds above this share of the top speed keep the trim below them (a bike hardly turns there).</summary>
    private const float TopShare = 0.98f;

    private static readonly float[] FitSteers = [0.5f, 1f];

    public static void Run(Report report)
    {
        int? only = int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_BIKE"), out int b) ? b : null;
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            if (only is { } o && o != i) continue;
            var spec = BikeCatalog.All[i];
            float drag = DragTrim(i, spec);
            spec = spec with { DragTrim = drag };
            report($"bike.handling.fit.{i}.drag.trim", drag, "x");

            var speeds = BikeFactory.TrimSpeeds;
            var trim = new float[speeds.Length];
            var had = spec.SteerTrim ?? [];
            for (int k = 0; k < trim.Length; k++) trim[k] = k < had.Length ? had[k] : had.Length > 0 ? had[^1] : 1f;
            int used = trim.Length;
            for (int k = 0; k < speeds.Length; k++)
            {
                if (k > 0 && speeds[k] > TopShare * spec.TopSpeed)
                {
                    used = k;
                    break;
                }
                trim[k] = SteerTrim(i, spec, trim, k, out float error);
                report($"bike.handling.fit.{i}.steer.trim.{speeds[k]:0}", trim[k], "x");
                report($"bike.handling.fit.{i}.roll.error.{speeds[k]:0}", error, "deg");
            }
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine($"  // {spec.Name}");
            Console.WriteLine(string.Create(c, $"  DragTrim = {drag:0.000}f,"));
            Console.WriteLine($"  SteerTrim = [{string.Join(", ", trim.Take(used).Select(t => t.ToString("0.000", c) + "f"))}],");
        }
    }

    /// <summary>The drag trim whose top speed on the flat is the bike's own (within 0.3 %), by bisection: more drag, less speed.</summary>
    private static float DragTrim(int index, BikeSpec spec)
    {
        float lo = 0.3f, hi = 3f, x = spec.DragTrim;
        for (int k = 0; k < 16; k++)
        {
            float top = HandlingTrials.TopSpeed(index, spec: spec with { DragTrim = x });
            if (MathF.Abs(top / spec.TopSpeed - 1f) < 0.003f) break;
            if (top > spec.TopSpeed) lo = x;
            else hi = x;
            x = 0.5f * (lo + hi);
        }
        return x;
    }

    /// <summary>
    /// The steering trim at trim speed <paramref name="k"/> (carried to the speeds above it) with the least roll error
    /// over <see cref="FitSteers"/>, by a golden-section search; the trims below it stay as fitted.
    /// </summary>
    private static float SteerTrim(int index, BikeSpec spec, float[] trim, int k, out float error)
    {
        float speed = BikeFactory.TrimSpeeds[k];
        float Error(float x)
        {
            var t = (float[])trim.Clone();
            for (int j = k; j < t.Length; j++) t[j] = x;
            var s = spec with { SteerTrim = t };
            float worst = 0f;
            foreach (float steer in FitSteers)
            {
                var turn = HandlingTrials.SteadyTurn(index, speed, steer, seconds: 5f, spec: s);
                worst = MathF.Max(worst, MathF.Abs(turn.Roll - turn.NeededRoll));
                if (!turn.Up || turn.MaxSideslip > 8f) worst = float.MaxValue;
            }
            return worst;
        }

        const float Golden = 0.618034f;
        float a = 0.3f, d = 2.5f;
        float bx = d - Golden * (d - a), cx = a + Golden * (d - a);
        float fb = Error(bx), fc = Error(cx);
        for (int n = 0; n < 14; n++)
        {
            if (fb <= fc)
            {
                d = cx;
                cx = bx;
                fc = fb;
                bx = d - Golden * (d - a);
                fb = Error(bx);
            }
            else
            {
                a = bx;
                bx = cx;
                fb = fc;
                cx = a + Golden * (d - a);
                fc = Error(cx);
            }
        }
        float best = fb <= fc ? bx : cx;
        error = MathF.Min(fb, fc);
        return best;
    }
}
