/*
 * Copies vectors and quaternions component by component between the two libraries, J towards
 * Jitter and N back, with no rescaling or change of axes. The remaining helpers are stateless
 * vector and matrix arithmetic.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace DuasRodas.Platform.Physics.Internal;

/// <summary>Conversions between System.Numerics and Jitter's math types, and small helpers the facade shares.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>Inverse inertia in world space times a world vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// <summary>A unit vector square to <paramref name="v"/>.</summary>
    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Expects unit length: crossing with X is then used only while v is clearly off that axis,
        // so the product cannot vanish. A short (0.5, 0, 0) would also pick X, giving a zero cross
        // product and NaN.
        var a = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, a));
    }

    /// <summary>
    /// The fallback comes back unscaled for lengths up to 1e-9, and for NaN, which fails the
    /// comparison.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : fallback;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The sign is dropped, so (-3, 2, 1) gives 3; a NaN component makes the result NaN.
    /// </summary>
    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
