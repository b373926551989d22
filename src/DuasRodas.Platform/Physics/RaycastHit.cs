using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Physics;

/// <summary>What a ray or shape cast found: the point, the surface normal there, the distance along the cast, the collider.</summary>
public struct RaycastHit
{
    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 Point;

    /// <summary>The collider's surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray origin (or the swept shape) travelled along the cast direction before the hit.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The rigid body the hit collider moves with; null for static colliders.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit rigid body, or of the collider when it is static.</summary>
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
}
