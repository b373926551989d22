namespace DuasRodas.Platform.Physics;

/// <summary>Makes a joint limit soft: past the limit it pushes back like a spring with a damper. Zero spring: a hard limit.</summary>
public struct SoftJointLimitSpring : IEquatable<SoftJointLimitSpring>
{
    public float Spring;
    public float Damper;

    public SoftJointLimitSpring(float spring, float damper)
    {
        Spring = spring;
        Damper = damper;
    }

    public readonly bool Equals(SoftJointLimitSpring other) => Spring == other.Spring && Damper == other.Damper;

    public override readonly bool Equals(object? obj) => obj is SoftJointLimitSpring s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Spring, Damper);

    public static bool operator ==(SoftJointLimitSpring a, SoftJointLimitSpring b) => a.Equals(b);

    public static bool operator !=(SoftJointLimitSpring a, SoftJointLimitSpring b) => !a.Equals(b);
}
