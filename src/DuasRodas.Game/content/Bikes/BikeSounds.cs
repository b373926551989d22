namespace DuasRodas.Game.content.Bikes;

/// <summary>The bikes' sounds, generated as mono samples at <see cref="Rate"/> (no sound files).</summary>
internal static class BikeSounds
{
    public const int Rate = 22050;

    /// <summary>
    /// One loopable second of engine note at <paramref name="hz"/>: a firing pulse train with a few harmonics and
    /// a little roughness. The engine sound plays it faster or slower to follow the revs.
    /// </summary>
    public static float[] Engine(float hz, int seed = 1)
    {
        // A whole number of cycles in the clip, so the loop has no click.
        int cycles = System.Math.Max(1, (int)MathF.Round(hz));
        int n = Rate;
        var s = new float[n];
        var rng = new Random(seed);
        float rough = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n * cycles;
            float ph = t - MathF.Floor(t);
            // Each firing: a sharp rise and an exponential fall.
            float pulse = MathF.Exp(-ph * 7f) - 0.15f;
            float tone = 0.55f * MathF.Sin(2f * MathF.PI * t) + 0.25f * MathF.Sin(4f * MathF.PI * t + 0.7f) + 0.12f * MathF.Sin(6f * MathF.PI * t + 1.3f);
            rough = rough * 0.92f + (float)(rng.NextDouble() * 2.0 - 1.0) * 0.08f;
            s[i] = Soft(0.45f * pulse + 0.35f * tone + 0.12f * rough);
        }
        return s;
    }

    /// <summary>The rev limiter: the engine note cut on and off a dozen times a second.</summary>
    public static float[] RevLimiter(float hz)
    {
        var e = Engine(hz * 3.2f, 7);
        for (int i = 0; i < e.Length; i++)
        {
            float cut = (i / (float)Rate * 12f) % 1f;
            e[i] *= cut < 0.6f ? 1f : 0.12f;
        }
        return e;
    }

    /// <summary>The idle knock a standing bike makes.</summary>
    public static float[] Idle(float hz) => Scale(Engine(hz * 0.55f, 3), 0.8f);

    /// <summary>Metal scraping on asphalt: filtered noise with a rasp.</summary>
    public static float[] Scrape()
    {
        int n = Rate;
        var s = new float[n];
        var rng = new Random(11);
        float lp = 0f, hp = 0f, prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = (float)(rng.NextDouble() * 2.0 - 1.0);
            lp += (w - lp) * 0.35f;
            hp = lp - prev;
            prev = lp;
            float rasp = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 37f * i / Rate);
            s[i] = Soft(hp * 2.4f * rasp);
        }
        return s;
    }

    private static float[] Scale(float[] s, float k)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    private static float Soft(float x) => MathF.Tanh(x * 1.3f);
}
