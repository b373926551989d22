/*
 * Describes a capsule along one of the object's axes to the physics engine and to bounds queries.
 * WorldDimensions turns the local radius, height and scale into a world radius and cylinder
 * length, which shape creation, shape updates and Bounds all share. The engine shape itself always
 * runs along Y, so PrimitiveRotation supplies the turn to the chosen axis.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using Jitter2.Collision.Shapes;

namespace DuasRodas.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="Height"/> (end to end, caps included) and <see cref="Radius"/>
/// along the axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z) of the object.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's axis in the object's frame: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Clamped before the comparison, so setting 5 while the axis is already 2 changes
            // nothing.
            int v = System.Math.Clamp(value, 0, 2);
            if (_direction == v) return;
            _direction = v;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion PrimitiveRotation => AxisRotation(_direction);

    /// <summary>
    /// Turns +Y onto the chosen axis: −90° about Z takes it to +X, and +90° about X takes it to +Z.
    /// </summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Height scales with the axis and radius with the larger of the two other scales, so the
    /// cross-section stays round. The length excludes both caps: radius 0.5 and height 2 at scale 1
    /// give 2 − 2·0.5 = 1. A height below the diameter leaves the 0.0001 minimum, practically a
    /// sphere.
    /// </summary>
    internal void WorldDimensions(out float radius, out float cylinderLength)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        radius = MathF.Max(1e-4f, MathF.Abs(_radius) * across);
        cylinderLength = MathF.Max(1e-4f, MathF.Abs(_height) * along - 2f * radius);
    }

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            WorldDimensions(out float r, out float len);
            var axis = Vector3.Transform(_direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY }, t.Rotation);
            var c = t.TransformPoint(_center);
            // The core segment's reach on each world axis plus the radius all round; the default
            // capsule, unrotated at scale 1, gets half extents 0.5, 1, 0.5.
            var half = Vector3.Abs(axis) * (len * 0.5f) + new Vector3(r);
            return new Bounds(c, half * 2f);
        }
    }

    internal override RigidBodyShape[] CreateShapes()
    {
        WorldDimensions(out float r, out float len);
        return [Wrap(new CapsuleShape(r, len), this)];
    }

    internal override void UpdateInner(Internal.ColliderShape shape)
    {
        var c = (CapsuleShape)shape.OriginalShape;
        WorldDimensions(out float r, out float len);
        // Compares first, so a dimension that has not changed is not assigned again.
        if (c.Radius != r) c.Radius = r;
        if (c.Length != len) c.Length = len;
    }

    public override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (CapsuleCollider)source;
        _center = s._center;
        _radius = s._radius;
        _height = s._height;
        // Copied as is, since the source's setter has already clamped it to 0–2.
        _direction = s._direction;
    }
}
