/*
 * Derives a physics sphere from a local centre and radius plus the object's scale. The setters
 * call ShapeChanged only when a value differs, and UpdateInner resizes an existing shape in place.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using Jitter2.Collision.Shapes;

namespace DuasRodas.Platform.Physics;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => MathF.Max(1e-4f, MathF.Abs(_radius) * MaxAbs(Transform.LossyScale));

    /// <summary>
    /// Passes the diameter for each axis: radius 0.5 at scale (1, 3, 2) gives a world radius of
    /// 1.5, so 3.
    /// </summary>
    public override Bounds Bounds => new(Transform.TransformPoint(_center), new Vector3(2f * WorldRadius));

    internal override RigidBodyShape[] CreateShapes() => [Wrap(new SphereShape(WorldRadius), this)];

    /// <summary>
    /// The cast relies on CreateShapes wrapping a SphereShape; an unchanged radius is not assigned
    /// again.
    /// </summary>
    internal override void UpdateInner(Internal.ColliderShape shape)
    {
        var s = (SphereShape)shape.OriginalShape;
        float r = WorldRadius;
        if (s.Radius != r) s.Radius = r;
    }

    public override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (SphereCollider)source;
        // Writes the fields, not the properties, so these assignments do not call ShapeChanged.
        _center = s._center;
        _radius = s._radius;
    }
}
