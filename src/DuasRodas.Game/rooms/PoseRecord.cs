using System.Numerics;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.rooms;

/// <summary>
/// What a player object streams each update: the owner's send time, the bike's pose, which figure shows and how the
/// rider on foot moves, and the rider's pose while on foot. Packed small, since every player of a room receives every
/// other player's record 10 times a second: positions to the centimetre, rotations as their three smallest components
/// of ten bits each (about a tenth of a degree), the flags and the walking speed in one integer.
/// </summary>
public struct PoseRecord
{
    private const float Cm = 100f;
    private const float RotationScale = 511f / 0.70710678f;

    public int SentAtMs;
    public Vector3 MotoPosition;
    public Quaternion MotoRotation;
    public bool OnFoot;
    public bool Seated;
    public bool Grounded;
    public bool Jump;
    public bool Fly;
    public float Speed;
    public Vector3 RiderPosition;
    public Quaternion RiderRotation;

    /// <summary>Within this distance of another rider a pose goes at every stream update.</summary>
    public const float NearDistance = 50f;

    /// <summary>Beyond <see cref="NearDistance"/> of everyone, one update in this many carries the pose.</summary>
    public const int FarEvery = 3;

    /// <summary>Whether stream update number <paramref name="update"/> carries the pose, with the nearest other rider that far.</summary>
    public static bool Due(int update, float nearestDistance) => nearestDistance <= NearDistance || update % FarEvery == 0;

    /// <summary>The bytes one record takes in the stream (5 per value).</summary>
    public readonly int Size => OnFoot ? 40 : 25;

    public readonly void Write(NetStateStream stream)
    {
        stream.Write(SentAtMs);
        int flags = (OnFoot ? 1 : 0) | (Seated ? 2 : 0) | (Grounded ? 4 : 0) | (Jump ? 8 : 0) | (Fly ? 16 : 0)
            | ((int)MathF.Round(Math.Clamp(Speed, 0f, 655f) * 100f) << 8);
        stream.Write(flags);
        WritePose(stream, MotoPosition, MotoRotation);
        if (OnFoot) WritePose(stream, RiderPosition, RiderRotation);
    }

    /// <summary>Reads a record; false (and nothing taken for granted) when the stream does not hold one.</summary>
    public static bool TryRead(NetStateStream stream, out PoseRecord record)
    {
        record = default;
        if (!stream.TryRead(out record.SentAtMs) || !stream.TryRead(out int flags)
            || !TryReadPose(stream, out record.MotoPosition, out record.MotoRotation))
            return false;
        record.OnFoot = (flags & 1) != 0;
        record.Seated = (flags & 2) != 0;
        record.Grounded = (flags & 4) != 0;
        record.Jump = (flags & 8) != 0;
        record.Fly = (flags & 16) != 0;
        record.Speed = ((flags >> 8) & 0xFFFF) / 100f;
        if (!record.OnFoot) return true;
        return TryReadPose(stream, out record.RiderPosition, out record.RiderRotation);
    }

    private static void WritePose(NetStateStream stream, Vector3 p, Quaternion q)
    {
        long x = Math.Clamp((long)MathF.Round(p.X * Cm), -(1L << 21), (1L << 21) - 1);
        long y = Math.Clamp((long)MathF.Round(p.Y * Cm), -(1L << 19), (1L << 19) - 1);
        long z = Math.Clamp((long)MathF.Round(p.Z * Cm), -(1L << 21), (1L << 21) - 1);
        ulong packed = ((ulong)x & 0x3FFFFF) | (((ulong)y & 0xFFFFF) << 22) | (((ulong)z & 0x3FFFFF) << 42);
        stream.Write((int)(uint)packed);
        stream.Write((int)(uint)(packed >> 32));
        stream.Write(PackRotation(q));
    }

    private static bool TryReadPose(NetStateStream stream, out Vector3 p, out Quaternion q)
    {
        p = default;
        q = Quaternion.Identity;
        if (!stream.TryRead(out int low) || !stream.TryRead(out int high) || !stream.TryRead(out int rotation)) return false;
        ulong packed = (uint)low | ((ulong)(uint)high << 32);
        p = new Vector3(Signed(packed & 0x3FFFFF, 22), Signed((packed >> 22) & 0xFFFFF, 20), Signed((packed >> 42) & 0x3FFFFF, 22)) / Cm;
        q = UnpackRotation(rotation);
        return true;
    }

    private static float Signed(ulong value, int bits) => (float)((long)(value << (64 - bits)) >> (64 - bits));

    /// <summary>The largest component is left out (its sign made positive) and rebuilt from the other three.</summary>
    public static int PackRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0f ? -1f : 1f;
        int packed = largest;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            int v = (int)MathF.Round(Math.Clamp(c[i] * sign, -0.70710678f, 0.70710678f) * RotationScale) + 512;
            packed |= (v & 0x3FF) << shift;
            shift += 10;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(int packed)
    {
        int largest = packed & 3;
        Span<float> c = stackalloc float[4];
        int shift = 2;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = (((packed >> shift) & 0x3FF) - 512) / RotationScale;
            c[i] = v;
            sum += v * v;
            shift += 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
