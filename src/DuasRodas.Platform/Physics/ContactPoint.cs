using System.Numerics;

namespace DuasRodas.Platform.Physics;

/// <summary>One point of a contact between two colliders, as seen from the receiving collider.</summary>
public struct ContactPoint
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 Point;

    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    /// <summary>The distance between the surfaces at this point; negative while they overlap.</summary>
    public float Separation;

    public Collider? ThisCollider;

    public Collider? OtherCollider;
}
