using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Navigation;

/// <summary>
/// Moves its object along the shortest way over the scene's navigation mesh to a destination, with a top
/// speed, an acceleration, braking before the goal and before sharp corners, and a turning rate.
/// </summary>
/// <remarks>
/// The agent is placed on the mesh when it is switched on, when it is warped, and when something else moves
/// its object; it is on the mesh only when the nearest mesh point then lies within
/// <see cref="PlacementDistance"/>. It moves once a frame, in its <c>Update</c>. Agents of a scene queue
/// behind one another instead of driving through each other.
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed in units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Speed gained or lost per second.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning rate of the object, in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>How far from the goal the agent stops.</summary>
    public float StoppingDistance;

    /// <summary>Slow down in time to stop at the goal.</summary>
    public bool AutoBraking = true;

    /// <summary>The fraction of top speed kept through a right-angle corner.</summary>
    public float CornerSpeed = 0.35f;

    /// <summary>The agent's radius, for keeping apart from other agents.</summary>
    public float Radius = 0.5f;

    /// <summary>Height of the object's origin over the mesh surface.</summary>
    public float BaseOffset;

    /// <summary>How far from the mesh the object may stand and still be put onto it.</summary>
    public float PlacementDistance = 3f;

    /// <summary>Seconds after which a goal that stays on the same edge is searched for again (corners may change).</summary>
    public float RepathInterval = 0.5f;

    /// <summary>Lower values go first when two agents stand in each other's way.</summary>
    public int AvoidancePriority = 50;

    public bool UpdatePosition = true;

    public bool UpdateRotation = true;

    private readonly NavMeshPath _path = new();
    private NavMesh? _mesh;
    private bool _placed;
    private bool _onMesh;
    private Vector3 _written;
    private Vector3 _destination;
    private Vector3 _heading = Vector3.UnitZ;
    private int _corner;
    private float _speed;
    private float _plannedAt = float.NegativeInfinity;
    private Vector3 _wanted;

    /// <summary>True when the agent stands on a navigation mesh (and so can move).</summary>
    public bool IsOnNavMesh
    {
        get
        {
            Sync();
            return _onMesh;
        }
    }

    /// <summary>The goal last given; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => !_path.IsEmpty;

    /// <summary>The current way; its corners run from where the last search started to the goal.</summary>
    public NavMeshPath Path => _path;

    /// <summary>The corner the agent drives to next.</summary>
    public int CurrentCorner => _corner;

    /// <summary>World velocity over the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Speed along the way, units per second.</summary>
    public float CurrentSpeed => _speed;

    /// <summary>Stops the agent (braking at its acceleration) without dropping its way.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Full searches run by this agent.</summary>
    public int SearchCount { get; private set; }

    /// <summary>Distance left along the way; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_path.IsEmpty || _corner >= _path.Corners.Count) return 0f;
            var pos = SurfacePosition();
            float d = Vector3.Distance(pos, _path.Corners[_corner]);
            for (int i = _corner; i + 1 < _path.Corners.Count; i++) d += Vector3.Distance(_path.Corners[i], _path.Corners[i + 1]);
            return d;
        }
    }

    /// <summary>Gives the agent a goal; the way is searched at once.</summary>
    /// <returns>False when the agent is not on a mesh or no way leads there.</returns>
    public bool SetDestination(Vector3 target)
    {
        Sync();
        _destination = target;
        if (!_onMesh || _mesh is null) return false;
        if (!_mesh.SamplePosition(target, float.PositiveInfinity, out var goal)) return false;
        float now = Scene?.Engine.Time.GameTime ?? 0f;
        if (!_path.IsEmpty && goal.Edge == _path.GoalEdge && now - _plannedAt < RepathInterval)
        {
            _path.MoveGoal(goal.Position);
            return true;
        }
        if (!_mesh.SamplePosition(SurfacePosition(), float.PositiveInfinity, out var start)) return false;
        SearchCount++;
        _plannedAt = now;
        if (!_mesh.CalculatePath(start, goal, _path))
        {
            _corner = 0;
            return false;
        }
        _corner = _path.Corners.Count > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Drops the way; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _corner = 0;
    }

    /// <summary>Puts the agent at the mesh point nearest <paramref name="position"/> and drops its way.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        _placed = false;
        Sync();
        return _onMesh;
    }

    protected internal override void OnEnable()
    {
        _placed = false;
        _speed = 0f;
        Scene?.Registry<NavMeshAgent>().Add(this);
    }

    protected internal override void OnDisable()
    {
        Scene?.Registry<NavMeshAgent>().Remove(this);
        Velocity = Vector3.Zero;
        _speed = 0f;
    }

    protected internal override void Update()
    {
        Sync();
        float dt = Engine.Time.DeltaTime;
        if (!_onMesh || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var pos = SurfacePosition();
        var start = pos;
        float target = IsStopped || _path.IsEmpty || _corner >= _path.Corners.Count ? 0f : AllowedSpeed(pos);
        _speed = Mathx.MoveTowards(_speed, target, Acceleration * dt);
        if (_path.IsEmpty) _speed = 0f;

        float step = _speed * dt;
        while (step > 0f && _corner < _path.Corners.Count)
        {
            var corner = _path.Corners[_corner];
            float d = Vector3.Distance(pos, corner);
            if (step >= d)
            {
                pos = corner;
                step -= d;
                _corner++;
            }
            else
            {
                pos += (corner - pos) * (step / d);
                step = 0f;
            }
        }
        if (_corner >= _path.Corners.Count) _speed = 0f;

        var moved = pos - start;
        Velocity = moved / dt;
        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (flat.LengthSquared() > 1e-8f) _heading = Vector3.Normalize(flat);
        if (UpdatePosition)
        {
            Transform.Position = pos + Vector3.UnitY * BaseOffset;
            _written = Transform.Position;
        }
        if (UpdateRotation && flat.LengthSquared() > 1e-8f)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Objects.Transform.LookRotation(_heading), AngularSpeed * dt);
    }

    private float AllowedSpeed(Vector3 pos)
    {
        var corners = _path.Corners;
        float remaining = RemainingDistance;
        if (remaining <= StoppingDistance) return 0f;
        float v = Speed;
        if (AutoBraking) v = MathF.Min(v, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));

        // Brake for the next corner that turns, so the agent can take it at the corner speed.
        float along = Vector3.Distance(pos, corners[_corner]);
        var inDir = corners[_corner] - pos;
        for (int i = _corner; i + 1 < corners.Count && along < Speed * Speed / (2f * MathF.Max(Acceleration, 0.01f)) + 1f; i++)
        {
            var outDir = corners[i + 1] - corners[i];
            if (inDir.LengthSquared() > 1e-6f && outDir.LengthSquared() > 1e-6f)
            {
                float turn = Mathx.InverseLerp(0f, 90f, Mathx.Angle(new Vector3(inDir.X, 0f, inDir.Z), new Vector3(outDir.X, 0f, outDir.Z)));
                float vc = Speed * (1f - (1f - Mathx.Clamp01(CornerSpeed)) * turn);
                v = MathF.Min(v, MathF.Sqrt(vc * vc + 2f * Acceleration * along));
            }
            along += outDir.Length();
            inDir = outDir;
        }
        return MathF.Min(v, AvoidanceLimit(pos));
    }

    private float AvoidanceLimit(Vector3 pos)
    {
        float limit = float.PositiveInfinity;
        var dir = _corner < _path.Corners.Count ? _path.Corners[_corner] - pos : _heading;
        dir.Y = 0f;
        _wanted = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : _heading;
        if (Scene is null) return limit;
        var others = Scene.Registry<NavMeshAgent>().Items;
        if (others.Count < 2) return limit;
        int me = IndexIn(others);
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (o == this || !o._onMesh) continue;
            var to = o.SurfacePosition() - pos;
            to.Y = 0f;
            float reach = Radius + o.Radius;
            float dist = to.Length();
            if (dist > reach + Speed + 2f) continue;
            // Who goes first when two stand in each other's way: the lower priority value, then the earlier agent.
            bool first = AvoidancePriority < o.AvoidancePriority || (AvoidancePriority == o.AvoidancePriority && me < i);
            if (dist < 0.05f)
            {
                if (!first) limit = 0f;
                continue;
            }
            if (!InTheWay(to, _wanted, reach)) continue;
            // Only queue behind agents going our way (or standing): oncoming ones would block us for ever.
            float theirs = Vector3.Dot(o.Velocity, _wanted);
            if (theirs < -0.1f) continue;
            // Two on their way that each have the other in their way (at a crossing, say): one waits, the other
            // goes. One that has arrived is waited for, whoever it is.
            if (first && o.RemainingDistance > o.StoppingDistance + o.Radius && InTheWay(-to, o._wanted, reach)) continue;
            // Slow enough to stop behind it should it stop at once: v² ≤ theirs² + 2·a·gap.
            float gap = Vector3.Dot(to, _wanted) - reach - 0.5f;
            float keep = MathF.Max(0f, theirs);
            limit = MathF.Min(limit, gap <= 0f ? 0f : MathF.Sqrt(keep * keep + 2f * Acceleration * gap));
        }
        return limit;
    }

    private static bool InTheWay(Vector3 to, Vector3 dir, float reach)
    {
        float ahead = Vector3.Dot(to, dir);
        if (ahead <= 0f) return false;
        float side2 = to.LengthSquared() - ahead * ahead;
        return side2 < reach * reach;
    }

    private int IndexIn(ListView<NavMeshAgent> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == this) return i;
        return -1;
    }

    private Vector3 SurfacePosition() => Transform.Position - Vector3.UnitY * BaseOffset;

    /// <summary>Places the agent when it was switched on, warped or moved by something else since it last moved.</summary>
    private void Sync()
    {
        if (Scene is null) return;
        if (_placed && Vector3.DistanceSquared(Transform.Position, _written) < 1e-8f) return;
        _placed = true;
        ResetPath();
        _onMesh = NavMeshSurface.Sample(Scene, SurfacePosition(), PlacementDistance, out var hit, out _mesh);
        if (_onMesh && UpdatePosition) Transform.Position = hit.Position + Vector3.UnitY * BaseOffset;
        _written = Transform.Position;
    }
}
