using System.Numerics;

namespace DuasRodas.Platform.Math;

/// <summary>
/// Euler angles in degrees, applied about Z, then X, then Y, and read back in 0..360.
/// </summary>
public static class Euler
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation for angles (x, y, z) in degrees: Z first, then X, then Y.</summary>
    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <inheritdoc cref="ToQuaternion(float, float, float)"/>
    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The angles of a rotation in degrees, each in 0..360 (360 itself folds to 0).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rotation matrix of R = Ry * Rx * Rz; m12 = -sin(X).
        float sinX = 2f * (w * x - y * z);
        float ax, ay, az;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Gimbal lock: put the whole yaw into Y and none into Z.
            ax = MathF.CopySign(MathF.PI / 2f, sinX);
            ay = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            az = 0f;
        }
        else
        {
            ax = MathF.Asin(sinX);
            ay = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            az = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    /// <summary>An angle in degrees folded into 0 (inclusive) .. 360 (exclusive).</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r -= 360f;
        // Float noise just below zero would otherwise read back as 360.
        if (r > 359.9999f) r = 0f;
        return r;
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float t = target - current;
        float d = System.Math.Clamp(t - MathF.Floor(t / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
}
