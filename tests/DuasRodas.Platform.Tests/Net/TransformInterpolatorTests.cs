/*
 * Checks how TransformInterpolator turns timestamped poses into a smooth one for display. Add
 * takes the owner's send time, the local arrival time and the pose; TrySample takes a local time,
 * maps it to the owner's clock, subtracts Delay and blends, extrapolates or clamps. Times are
 * passed in as plain numbers, so no clock or engine is involved.
 */
using System.Numerics;
using DuasRodas.Platform.Net;

namespace DuasRodas.Platform.Tests.Net;

public sealed class TransformInterpolatorTests
{
    // Poses at x = 0, 1, 2, 3 sent at 0.0, 0.1, 0.2, 0.3 s of the owner's clock, each arriving
    // 0.05 s later on this client's clock (which runs 100 s ahead of the owner's).
    private static TransformInterpolator Moving()
    {
        var interpolator = new TransformInterpolator { Delay = 0.1f, MaxExtrapolation = 0.2f };
        for (int i = 0; i < 4; i++)
            interpolator.Add(i * 0.1, 100.05 + i * 0.1, new Vector3(i, 0, 0), Quaternion.Identity);
        return interpolator;
    }

    // Shown at owner time = local - 100.05 (trip) - 0.1 (delay); the owner moves 10 m/s.
    [Theory]
    [InlineData(100.10, 0.0)]
    [InlineData(100.15, 0.0)]
    [InlineData(100.20, 0.5)]
    [InlineData(100.25, 1.0)]
    [InlineData(100.32, 1.7)]
    [InlineData(100.45, 3.0)]
    [InlineData(100.50, 3.5)]
    [InlineData(100.65, 5.0)]
    [InlineData(101.00, 5.0)]
    public void PosesAreShownADelayBehindAndCarriedOnForAWhile(double localTime, float expectedX)
    {
        var interpolator = Moving();
        Assert.True(interpolator.TrySample(localTime, out var position, out _));
        Assert.Equal(expectedX, position.X, 3);
    }

    [Fact]
    public void TheSmallestDelaySeenRelatesTheClocks()
    {
        var interpolator = new TransformInterpolator { Delay = 0f };
        interpolator.Add(0.0, 10.30, new Vector3(0, 0, 0), Quaternion.Identity);
        interpolator.Add(0.1, 10.15, new Vector3(1, 0, 0), Quaternion.Identity);
        interpolator.Add(0.2, 10.25, new Vector3(2, 0, 0), Quaternion.Identity);

        // The second pose had the shortest trip (10.05): at 10.20 the owner's clock reads 0.15.
        interpolator.TrySample(10.20, out var position, out _);
        // Using the first pose's difference of 10.30 instead would put the owner's clock at -0.10
        // and show x = 0.
        Assert.Equal(1.5f, position.X, 3);
    }

    [Fact]
    public void RotationsAreBlendedAlongTheShortestArc()
    {
        var interpolator = new TransformInterpolator { Delay = 0f };
        var start = Quaternion.Identity;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        interpolator.Add(0, 0, Vector3.Zero, start);
        interpolator.Add(1, 1, Vector3.Zero, end);

        interpolator.TrySample(0.5, out _, out var rotation);
        // A unit quaternion's W is the cosine of half its angle, so 2 * acos(W) recovers the
        // angle: halfway to 90 degrees is 45.
        Assert.Equal(MathF.PI / 4, 2 * MathF.Acos(rotation.W), 3);
    }

    [Fact]
    public void OlderPosesThanTheNewestAreIgnoredAndClearForgetsAll()
    {
        var interpolator = Moving();
        // Sent at 0.15, before the newest pose at 0.3, so it is dropped despite arriving now, and
        // the count stays 4.
        interpolator.Add(0.15, 100.3, new Vector3(50, 0, 0), Quaternion.Identity);
        Assert.Equal(4, interpolator.Count);

        interpolator.Clear();
        Assert.False(interpolator.TrySample(100.5, out _, out _));
        interpolator.Add(7, 200, new Vector3(9, 9, 9), Quaternion.Identity);
        // One pose is enough to sample: with Delay 0.1 the time asked for falls just before it,
        // and the result clamps to it.
        Assert.True(interpolator.TrySample(200, out var position, out _));
        Assert.Equal(new Vector3(9, 9, 9), position);
    }

    [Fact]
    public void ThePoseBufferIsBounded()
    {
        var interpolator = new TransformInterpolator(capacity: 4) { Delay = 0f };
        for (int i = 0; i < 10; i++)
            interpolator.Add(i, i, new Vector3(i, 0, 0), Quaternion.Identity);
        Assert.Equal(4, interpolator.Count);
        interpolator.TrySample(0, out var position, out _);
        // Of ten poses the last four, 6 to 9, remain. Time 0 precedes them all, so the oldest one
        // kept is shown.
        Assert.Equal(6f, position.X);
    }
}
