/*
 * Describes a box to the physics engine and to bounds queries, from a centre and size kept in the
 * object's frame. Changing either value calls ShapeChanged, while an equal value returns early.
 * CreateShapes and UpdateInner both take their dimensions from WorldSize, so a new shape and a
 * resized one agree.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace DuasRodas.Platform.Physics;

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in the object's frame, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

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

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            // Each world axis sums the absolute share of the three rotated half edges; rows of the
            // matrix are the box's own axes. A 2×1×1 box turned 90° about Y yields a 1×1×2 bounds.
            var ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds(t.TransformPoint(_center), ext * 2f);
        }
    }

    private Vector3 WorldSize()
    {
        var s = Vector3.Abs(_size * Transform.LossyScale);
        // Keeps every edge at least 0.0001 long, so a zero size or scale still gives a box with
        // volume.
        return Vector3.Max(s, new Vector3(1e-4f));
    }

    internal override RigidBodyShape[] CreateShapes() => [Wrap(new BoxShape(JitterMath.J(WorldSize())), this)];

    internal override void UpdateInner(ColliderShape shape)
    {
        var box = (BoxShape)shape.OriginalShape;
        var size = JitterMath.J(WorldSize());
        if (box.Size != size) box.Size = size;
    }

    public override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (BoxCollider)source;
        // Fields are written directly, so no ShapeChanged is raised from here.
        _center = s._center;
        _size = s._size;
    }
}
