namespace DuasRodas.Desktop;

/// <summary>
/// The pace of a run's frames: the wall-clock time from the start of one frame to the start of the next, drawing and
/// any wait for the frame-rate cap or the screen's refresh included. What the player sees as frames per second.
/// </summary>
/// <remarks>Kept as a histogram of <see cref="BinMs"/> bins, so a run of any length takes the same memory.</remarks>
internal sealed class FramePace
{
    /// <summary>The width of one bin of the histogram.</summary>
    public const double BinMs = 0.05;

    /// <summary>Intervals of this or longer share the last bin.</summary>
    public const double TopMs = 250.0;

    private readonly int[] _bins = new int[(int)(TopMs / BinMs) + 1];
    private double _sum;

    public int Count { get; private set; }

    public double MaxMs { get; private set; }

    public double AverageMs => Count == 0 ? 0 : _sum / Count;

    /// <summary>Frames per second over the frames measured.</summary>
    public double FramesPerSecond => _sum <= 0 ? 0 : Count * 1000.0 / _sum;

    public void Add(double ms)
    {
        if (!(ms >= 0) || double.IsInfinity(ms)) return;
        Count++;
        _sum += ms;
        if (ms > MaxMs) MaxMs = ms;
        _bins[Math.Min(_bins.Length - 1, (int)(ms / BinMs))]++;
    }

    /// <summary>The interval that <paramref name="fraction"/> of the frames took at most (the top of its bin).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long want = (long)Math.Ceiling(Math.Clamp(fraction, 0.0, 1.0) * Count);
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            // The last bin holds everything from the top up: its frames are as long as the longest.
            if (seen >= want && seen > 0) return i == _bins.Length - 1 ? MaxMs : Math.Min(MaxMs, (i + 1) * BinMs);
        }
        return MaxMs;
    }
}
