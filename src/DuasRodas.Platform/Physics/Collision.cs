using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Physics;

/// <summary>A contact between two colliders, as the collision handlers receive it.</summary>
/// <remarks>
/// The world keeps one instance per touching pair and side and refills it before each handler call: read what
/// you need inside the handler and do not keep the object.
/// </remarks>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The other object: its rigid body's object, or the collider's when static.</summary>
    public GameObject? GameObject => Rigidbody?.GameObject ?? Collider?.GameObject;

    public Transform? Transform => GameObject?.Transform;

    /// <summary>
    /// The velocity of the other body relative to this one: at the start of the step in which the contact
    /// began for enter, and at the end of this step for stay and exit.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total normal impulse the solver applied to resolve the contact in this step, pushing this body.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>The contact points of this step (up to four).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    internal ContactPoint[] ContactBuffer => _contacts;
}
