using System.Numerics;

namespace DuasRodas.Platform.Net;

/// <summary>
/// Smooths a remote object's movement from the poses its owner streams: poses are kept with the
/// owner's send times and shown a little in the past, blended between the two around that moment,
/// so that updates arriving 10 to 20 times a second give steady motion.
/// </summary>
/// <remarks>
/// The owner's clock and this client's clock are related by the smallest delay seen so far (a
/// delay that creeps up by at most 2 % of elapsed time, so a drifting clock is followed). Past the
/// newest pose the motion is carried on for at most <see cref="MaxExtrapolation"/>, then held.
/// Main thread only; no allocation per pose.
/// </remarks>
public sealed class TransformInterpolator
{
    private const double DriftAllowance = 0.02;

    private readonly Pose[] _poses;
    private int _start;
    private int _count;
    private double _offset;
    private double _lastLocal;

    /// <summary>Creates an interpolator that keeps up to <paramref name="capacity"/> poses.</summary>
    public TransformInterpolator(int capacity = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        _poses = new Pose[capacity];
    }

    /// <summary>How far in the past poses are shown, in seconds; about two send intervals.</summary>
    public float Delay { get; set; } = 0.1f;

    /// <summary>How long, in seconds, motion goes on past the newest pose before it is held.</summary>
    public float MaxExtrapolation { get; set; } = 0.25f;

    /// <summary>Poses held now.</summary>
    public int Count => _count;

    /// <summary>Drops every pose (for a teleport: the next pose is shown as it is).</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>
    /// Adds the pose the owner sent at <paramref name="senderTime"/> (owner's seconds), received at
    /// <paramref name="localTime"/> (this client's seconds). A pose not newer than the newest is ignored.
    /// </summary>
    public void Add(double senderTime, double localTime, Vector3 position, Quaternion rotation)
    {
        double offset = localTime - senderTime;
        if (_count == 0)
        {
            _offset = offset;
        }
        else
        {
            if (senderTime <= At(_count - 1).Time)
                return;
            _offset = System.Math.Min(offset, _offset + System.Math.Max(0, localTime - _lastLocal) * DriftAllowance);
        }
        _lastLocal = localTime;
        if (_count == _poses.Length)
        {
            _start = (_start + 1) % _poses.Length;
            _count--;
        }
        _poses[(_start + _count) % _poses.Length] = new Pose(senderTime, position, rotation);
        _count++;
    }

    /// <summary>The owner's time (in its seconds) that the pose shown at <paramref name="localTime"/> stands for.</summary>
    public double ShownSenderTime(double localTime) => localTime - _offset - Delay;

    /// <summary>The pose to show at <paramref name="localTime"/>; false while no pose has arrived.</summary>
    public bool TrySample(double localTime, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (_count == 0)
            return false;

        double t = localTime - _offset - Delay;
        var first = At(0);
        if (_count == 1 || t <= first.Time)
        {
            position = first.Position;
            rotation = first.Rotation;
            return true;
        }

        var last = At(_count - 1);
        if (t >= last.Time)
        {
            var before = At(_count - 2);
            double span = last.Time - before.Time;
            double ahead = System.Math.Min(t - last.Time, MaxExtrapolation);
            var velocity = span > 0 ? (last.Position - before.Position) / (float)span : Vector3.Zero;
            position = last.Position + velocity * (float)ahead;
            rotation = last.Rotation;
            return true;
        }

        // Find the pair around t, and forget the poses before it: time only moves on.
        int i = 0;
        while (At(i + 1).Time <= t)
            i++;
        var a = At(i);
        var b = At(i + 1);
        _start = (_start + i) % _poses.Length;
        _count -= i;
        float k = (float)((t - a.Time) / (b.Time - a.Time));
        position = Vector3.Lerp(a.Position, b.Position, k);
        rotation = Quaternion.Slerp(a.Rotation, b.Rotation, k);
        return true;
    }

    private Pose At(int index) => _poses[(_start + index) % _poses.Length];

    private readonly record struct Pose(double Time, Vector3 Position, Quaternion Rotation);
}
