namespace DuasRodas.Platform.Math;

/// <summary>One key of a <see cref="KeyedCurve"/>: a value at a time with incoming and outgoing slopes.</summary>
[Serializable]
public struct CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>What a curve does before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>Hold the end key's value.</summary>
    Clamp,
    /// <summary>Repeat the keyed span.</summary>
    Loop,
    /// <summary>Run the keyed span forwards, then backwards.</summary>
    PingPong,
}

/// <summary>
/// A float function of one float given by keys with tangents (cubic Hermite between keys),
/// evaluated as authored; outside its keys it follows <see cref="PreWrap"/> and <see cref="PostWrap"/>.
/// </summary>
[Serializable]
public sealed class KeyedCurve
{
    private CurveKey[] _keys;

    public CurveWrap PreWrap = CurveWrap.Clamp;
    public CurveWrap PostWrap = CurveWrap.Clamp;

    public KeyedCurve(params CurveKey[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>A curve through (time, value) pairs with tangents that make it smooth (Catmull-like slopes).</summary>
    public static KeyedCurve Smooth(params (float Time, float Value)[] points)
    {
        var keys = new CurveKey[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (points.Length > 1)
            {
                int a = System.Math.Max(0, i - 1), b = System.Math.Min(points.Length - 1, i + 1);
                float dt = points[b].Time - points[a].Time;
                slope = dt > 0f ? (points[b].Value - points[a].Value) / dt : 0f;
            }
            keys[i] = new CurveKey(points[i].Time, points[i].Value, slope, slope);
        }
        return new KeyedCurve(keys);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static KeyedCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new KeyedCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static KeyedCurve Constant(float value) => new(new CurveKey(0f, value));

    public void AddKey(CurveKey key)
    {
        _keys = [.. _keys, key];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve with no keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].Value;

        float start = keys[0].Time, end = keys[^1].Time, span = end - start;
        if (time < start)
        {
            if (PreWrap == CurveWrap.Clamp || span <= 0f) return keys[0].Value;
            time = Wrap(time, start, span, PreWrap);
        }
        else if (time > end)
        {
            if (PostWrap == CurveWrap.Clamp || span <= 0f) return keys[^1].Value;
            time = Wrap(time, start, span, PostWrap);
        }

        int hi = 1;
        while (hi < keys.Length - 1 && keys[hi].Time < time) hi++;
        ref readonly var k0 = ref keys[hi - 1];
        ref readonly var k1 = ref keys[hi];
        float dt = k1.Time - k0.Time;
        if (dt <= 0f) return k1.Value;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;

        float t = (time - k0.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }

    private static float Wrap(float time, float start, float span, CurveWrap mode)
    {
        float local = time - start;
        float cycles = MathF.Floor(local / span);
        float r = local - cycles * span;
        if (mode == CurveWrap.PingPong && ((int)cycles & 1) != 0) r = span - r;
        return start + r;
    }
}
