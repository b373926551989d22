namespace DuasRodas.Platform.Physics;

/// <summary>
/// A spring-and-damper drive of one joint axis: force = spring × (target − position) − damper × velocity,
/// capped at <see cref="MaximumForce"/>. Linear drives work in newtons per metre, angular ones in newton-metres per radian.
/// </summary>
public struct JointDrive : IEquatable<JointDrive>
{
    public float PositionSpring;
    public float PositionDamper;

    /// <summary>The largest force (or torque) the drive applies; positive infinity for no cap.</summary>
    public float MaximumForce;

    /// <summary>A drive that does nothing yet, with no force cap.</summary>
    public JointDrive()
    {
        MaximumForce = float.PositiveInfinity;
    }

    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.PositiveInfinity)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    /// <summary>True when the drive acts at all (a spring or a damper is set).</summary>
    public readonly bool IsActive => PositionSpring > 0f || PositionDamper > 0f;

    public readonly bool Equals(JointDrive other) =>
        PositionSpring == other.PositionSpring && PositionDamper == other.PositionDamper && MaximumForce == other.MaximumForce;

    public override readonly bool Equals(object? obj) => obj is JointDrive d && Equals(d);

    public override readonly int GetHashCode() => HashCode.Combine(PositionSpring, PositionDamper, MaximumForce);

    public static bool operator ==(JointDrive a, JointDrive b) => a.Equals(b);

    public static bool operator !=(JointDrive a, JointDrive b) => !a.Equals(b);
}
