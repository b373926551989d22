namespace DuasRodas.Platform.Physics;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: mass-dependent, scaled by the physics step time.</summary>
    Force,

    /// <summary>A continuous acceleration: mass-independent, scaled by the physics step time.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds: mass-dependent, applied at once.</summary>
    Impulse,

    /// <summary>A velocity change: mass-independent, applied at once.</summary>
    VelocityChange,
}
