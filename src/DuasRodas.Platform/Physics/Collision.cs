using System.Numerics;

namespace DuasRodas.Platform.Physics;

/// <summary>A contact between two colliders, as the collision handlers receive it.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }

    /// <summary>The velocity of the other body relative to this one at first contact.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
