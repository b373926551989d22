namespace DuasRodas.Platform.Physics;

/// <summary>A joint limit: a distance in metres for linear axes, an angle in degrees for angular ones.</summary>
public struct SoftJointLimit : IEquatable<SoftJointLimit>
{
    public float Limit;

    /// <summary>Kept with the limit; the solver treats limits as non-bouncing.</summary>
    public float Bounciness;

    /// <summary>Kept with the limit; the solver does not use it.</summary>
    public float ContactDistance;

    public SoftJointLimit(float limit)
    {
        Limit = limit;
        Bounciness = 0f;
        ContactDistance = 0f;
    }

    public readonly bool Equals(SoftJointLimit other) =>
        Limit == other.Limit && Bounciness == other.Bounciness && ContactDistance == other.ContactDistance;

    public override readonly bool Equals(object? obj) => obj is SoftJointLimit l && Equals(l);

    public override readonly int GetHashCode() => HashCode.Combine(Limit, Bounciness, ContactDistance);

    public static bool operator ==(SoftJointLimit a, SoftJointLimit b) => a.Equals(b);

    public static bool operator !=(SoftJointLimit a, SoftJointLimit b) => !a.Equals(b);
}
