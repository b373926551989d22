using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace DuasRodas.Platform.Physics;

/// <summary>
/// An upright capsule moved by game code (pedestrians, a walking rider): <see cref="Move"/> sweeps it through the
/// world, sliding along what it hits, stepping up ledges lower than <see cref="StepOffset"/> and refusing to walk up
/// slopes steeper than <see cref="SlopeLimit"/>.
/// </summary>
/// <remarks>
/// The capsule stays upright whatever the object's rotation. It blocks rigid bodies like a kinematic body, is not
/// pushed by them, enters triggers, and reports contacts (what it touched during its moves, and what lies within
/// <see cref="SkinWidth"/> of it) as collision enter, stay and exit, also with other controllers. Main thread only.
/// </remarks>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;
    private float _minMoveDistance = 0.001f;
    private float _simpleMoveFall;

    internal readonly List<Collider> Touched = [];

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
            _radius = MathF.Max(1e-3f, value);
            ShapeChanged();
        }
    }

    /// <summary>End to end, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = MathF.Max(1e-3f, value);
            ShapeChanged();
        }
    }

    /// <summary>The steepest slope (degrees from level) the controller walks up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = System.Math.Clamp(value, 0f, 90f);
    }

    /// <summary>The highest ledge (metres) the controller steps onto while moving sideways.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>The gap the controller keeps from what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = MathF.Max(1e-4f, value);
    }

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance
    {
        get => _minMoveDistance;
        set => _minMoveDistance = MathF.Max(0f, value);
    }

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move's displacement divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool CanAttach => false;

    internal override bool OwnBodyIsKinematic => true;

    internal void WorldCapsule(out Vector3 center, out float radius, out float halfLength)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        radius = MathF.Max(1e-3f, _radius * MathF.Max(s.X, s.Z));
        float h = MathF.Max(2f * radius, _height * s.Y);
        halfLength = MathF.Max(1e-4f, h * 0.5f - radius);
        center = t.Position + _center * s;
    }

    internal override Vector3 LocalCenter => _center;

    public override Bounds Bounds
    {
        get
        {
            WorldCapsule(out var c, out float r, out float hl);
            return new Bounds(c, new Vector3(2f * r, 2f * (hl + r), 2f * r));
        }
    }

    internal override RigidBodyShape[] CreateShapes()
    {
        WorldCapsule(out _, out float r, out float hl);
        return [Wrap(new CapsuleShape(r, 2f * hl), this)];
    }

    internal override void UpdateInner(ColliderShape shape)
    {
        var c = (CapsuleShape)shape.OriginalShape;
        WorldCapsule(out _, out float r, out float hl);
        if (c.Radius != r) c.Radius = r;
        if (c.Length != 2f * hl) c.Length = 2f * hl;
    }

    /// <summary>Moves by <paramref name="motion"/> (world space, metres), colliding and sliding.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterMath.IsFinite(motion)) return CollisionFlags.None;
        var t = Transform;
        var start = t.Position;
        var world = World;
        if (world is null || !Enabled)
        {
            t.Position = start + motion;
            return CollisionFlags.None;
        }
        WorldCapsule(out var p, out float r, out float hl);
        var offset = p - start;
        var flags = CollisionFlags.None;
        p = world.Depenetrate(this, p, r, hl, _skinWidth);

        var up = Vector3.UnitY;
        float vertical = Vector3.Dot(motion, up);
        var horizontal = motion - up * vertical;
        float minWalkCos = MathF.Cos(_slopeLimit * MathF.PI / 180f);

        if (horizontal.Length() >= _minMoveDistance || MathF.Abs(vertical) >= _minMoveDistance)
        {
            var from = p;
            bool done = false;
            if (_stepOffset > 0f && horizontal.LengthSquared() > 1e-12f && (IsGrounded || vertical <= 0f))
            {
                // Up by the step offset, across, and down again; kept only if it lands on walkable ground.
                var stepFlags = CollisionFlags.None;
                var q = Slide(world, p, up * _stepOffset, r, hl, minWalkCos, ref stepFlags, phase: 0, out _);
                float stepped = Vector3.Dot(q - p, up);
                q = Slide(world, q, horizontal, r, hl, minWalkCos, ref stepFlags, phase: 1, out _);
                q = Slide(world, q, up * (vertical - stepped), r, hl, minWalkCos, ref stepFlags, phase: 0, out int landed, out var landedAt);
                if (landed == 2 && LandsOnLedge(world, landedAt, horizontal, minWalkCos))
                {
                    // The round bottom rests on a ledge's edge: the ground under the edge is what counts.
                    landed = 1;
                    stepFlags |= CollisionFlags.Below;
                }
                if (landed == 1 || (landed == 0 && Vector3.Dot(q - from, up) <= 1e-4f))
                {
                    p = q;
                    flags = stepFlags;
                    done = true;
                }
            }
            if (!done)
            {
                p = Slide(world, from, horizontal, r, hl, minWalkCos, ref flags, phase: 1, out _);
                var down = up * vertical;
                if (down.LengthSquared() > 1e-12f) p = Slide(world, p, down, r, hl, minWalkCos, ref flags, phase: 2, out _);
            }
        }
        else
        {
            // Standing still: still find out whether the ground is right below.
            if (world.SweepMover(this, p, r, hl, -up, 2f * _skinWidth, out var hit) && Vector3.Dot(hit.Normal, up) >= minWalkCos)
            {
                flags |= CollisionFlags.Below;
                AddTouch(hit.Collider);
            }
        }

        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var end = p - offset;
        float dt = Scene?.Engine.Time.DeltaTime ?? 0f;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        t.Position = end;
        world.PlaceMover(this);
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> metres per second sideways (its vertical part is ignored) with gravity pulling
    /// down; returns whether it ended grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Scene?.Engine.Time.DeltaTime ?? 0f;
        var g = World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        _simpleMoveFall = IsGrounded ? 0f : _simpleMoveFall + g.Y * dt;
        var motion = new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, (_simpleMoveFall + (IsGrounded ? g.Y * dt : 0f)) * dt, 0f);
        Move(motion);
        return IsGrounded;
    }

    /// <summary>
    /// Moves along <paramref name="move"/>, sliding on what it hits; phase 0 stops at the first hit, 1 slides sideways
    /// (steep ground counts as a wall), 2 comes down and stops on walkable ground. <paramref name="lastHit"/>: 0 no hit,
    /// 1 walkable, 2 not walkable.
    /// </summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 p, Vector3 move, float r, float hl, float minWalkCos, ref CollisionFlags flags, int phase, out int lastHit) =>
        Slide(world, p, move, r, hl, minWalkCos, ref flags, phase, out lastHit, out _);

    private bool LandsOnLedge(PhysicsWorld world, Vector3 point, Vector3 horizontal, float minWalkCos)
    {
        var ahead = JitterMath.SafeNormalize(horizontal, Vector3.Zero) * 0.02f;
        var from = point + ahead + new Vector3(0f, 0.05f, 0f);
        return world.Raycast(from, -Vector3.UnitY, out var hit, 0.1f, world.LayerMaskFor(GameObject.Layer), QueryTriggerInteraction.Ignore)
            && hit.Collider != this && hit.Normal.Y >= minWalkCos;
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 p, Vector3 move, float r, float hl, float minWalkCos, ref CollisionFlags flags, int phase, out int lastHit, out Vector3 lastPoint)
    {
        lastHit = 0;
        lastPoint = p;
        var up = Vector3.UnitY;
        var remaining = move;
        var original = move;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!world.SweepMover(this, p, r, hl, dir, dist + _skinWidth, out var hit))
            {
                p += remaining;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - _skinWidth);
            p += dir * MathF.Min(travel, dist);
            AddTouch(hit.Collider);
            var n = hit.Normal;
            float nUp = Vector3.Dot(n, up);
            bool walkable = nUp >= minWalkCos;
            lastHit = walkable ? 1 : 2;
            lastPoint = hit.Point;
            if (walkable) flags |= CollisionFlags.Below;
            else if (nUp < -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            if (phase == 0 || (phase == 2 && walkable)) break;
            if (phase == 1 && !walkable)
            {
                // A wall or a too-steep slope: slide along it as if it were upright.
                var flat = n - up * nUp;
                if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
            }
            remaining = dir * MathF.Max(0f, dist - travel);
            remaining -= n * Vector3.Dot(remaining, n);
            // Never turn back against the requested motion.
            if (Vector3.Dot(remaining, original) <= 0f) break;
            if (phase == 1) remaining -= up * Vector3.Dot(remaining, up) * (walkable ? 0f : 1f);
        }
        return p;
    }

    internal void AddTouch(Collider? c)
    {
        if (c is null || c == this) return;
        if (!Touched.Contains(c)) Touched.Add(c);
    }

    public override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (CharacterController)source;
        _center = s._center;
        _radius = s._radius;
        _height = s._height;
        _slopeLimit = s._slopeLimit;
        _stepOffset = s._stepOffset;
        _skinWidth = s._skinWidth;
        _minMoveDistance = s._minMoveDistance;
    }
}
