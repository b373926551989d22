using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DuasRodas.Platform.Physics;

/// <summary>
/// A shape that collides or, as a trigger, reports overlaps. It moves with the nearest <see cref="Rigidbody"/>
/// on its object or above it; without one it is static.
/// </summary>
/// <remarks>
/// A collider takes part in the scene's physics while it is enabled and its object is active. Switching it off
/// (or hiding or removing its object) takes it out at once and raises, after the next physics step, the exit
/// events of every trigger or contact it was part of. Changes of its transform reach the physics world at the
/// next physics step (or at <see cref="PhysicsWorld.SyncTransforms"/>). Main thread only.
/// </remarks>
public abstract class Collider : Behaviour, ICopyableComponent
{
    private bool _isTrigger;
    private PhysicMaterial? _material;

    internal PhysicsWorld? World;
    internal Rigidbody? Attached;
    internal JBody? OwnBody;
    internal RigidBodyShape[] Shapes = [];
    internal long PoseVersionSeen = -1;
    internal bool InTriggerList;
    internal int Id;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The surface material; shared, not copied. Null: friction 0.6, no bounce.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Same as <see cref="Material"/>.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    internal PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with; null while static or switched off.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>The world-space box around the collider, from its shape and its transform as they are now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True while the collider is in the physics world.</summary>
    internal bool IsLiveInWorld => World is not null;

    /// <summary>The object whose behaviours hear about this collider's contacts besides its own.</summary>
    internal GameObject? BodyObject => Attached?.Owner;

    protected internal override void OnEnable()
    {
        if (Scene is { } scene) scene.Physics.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
    }

    /// <summary>Makes the Jitter shapes for the current settings (called when the collider enters the world).</summary>
    internal abstract RigidBodyShape[] CreateShapes();

    /// <summary>Whether this collider may move with a rigid body (mesh colliders are always static).</summary>
    internal virtual bool CanAttach => true;

    /// <summary>Whether this collider's body is its own kinematic body (the character mover).</summary>
    internal virtual bool OwnBodyIsKinematic => false;

    /// <summary>Places the shapes in their body's frame: the body frame is the attached rigid body's transform, or this collider's own.</summary>
    internal virtual void PlaceShapes(Vector3 centerOfMass)
    {
        if (Shapes.Length != 1 || Shapes[0] is not ColliderShape cs) return;
        GetPlacement(out var pos, out var rot);
        UpdateInner(cs);
        cs.Translation = JitterMath.J(pos - centerOfMass);
        cs.Transformation = JitterMath.Rotation(rot * PrimitiveRotation);
    }

    /// <summary>Refreshes the primitive's dimensions from the settings and the object's scale.</summary>
    internal virtual void UpdateInner(ColliderShape shape)
    {
    }

    /// <summary>The primitive's own rotation inside the collider's frame (capsules along X or Z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>The collider's centre in its own frame, before scale.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Where the primitive's centre and axes sit in the body frame.</summary>
    internal void GetPlacement(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var scaledCenter = LocalCenter * t.LossyScale;
        if (Attached is { } rb && rb.Transform != t)
        {
            var bt = rb.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            rotation = Quaternion.Normalize(inv * t.Rotation);
            position = Vector3.Transform(t.Position - bt.Position, inv) + Vector3.Transform(scaledCenter, rotation);
        }
        else
        {
            rotation = Quaternion.Identity;
            position = scaledCenter;
        }
    }

    /// <summary>Mass (by volume, unit density), centroid and inertia about the centroid in the body frame; false when it adds no mass.</summary>
    internal bool GetMassProperties(out float mass, out Vector3 centroid, out JSymmetricMatrix inertia)
    {
        mass = 0f;
        centroid = default;
        inertia = default;
        if (IsTrigger || Shapes.Length != 1 || Shapes[0] is not ColliderShape cs) return false;
        cs.OriginalShape.CalculateMassInertia(out var localInertia, out _, out float m);
        if (!(m > 0f)) return false;
        GetPlacement(out centroid, out var rot);
        var r = JitterMath.Rotation(rot * PrimitiveRotation);
        // R I Rᵀ
        var full = localInertia.ToMatrix();
        var rotated = JMatrix.Multiply(JMatrix.Multiply(r, full), JMatrix.Transpose(r));
        inertia = new JSymmetricMatrix(rotated.M11, rotated.M12, rotated.M13, rotated.M22, rotated.M23, rotated.M33);
        mass = m;
        return true;
    }

    internal static float MaxAbs(Vector3 v) => JitterMath.MaxAbs(v);

    internal static ColliderShape Wrap(RigidBodyShape inner, Collider owner) => new(inner, owner);

    /// <summary>Tells the world that the shape's settings changed.</summary>
    protected void ShapeChanged() => World?.OnShapeChanged(this);

    public virtual void CopyFrom(Component source, CopyContext context)
    {
        var s = (Collider)source;
        _isTrigger = s._isTrigger;
        _material = s._material;
    }
}
