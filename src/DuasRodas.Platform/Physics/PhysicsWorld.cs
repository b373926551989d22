using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using DuasRodas.Platform.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DuasRodas.Platform.Physics;

/// <summary>
/// The physics world of one scene: rigid bodies, colliders, joints and character controllers registered while they
/// are switched on, stepped by the engine's physics step; ray, sphere and overlap queries; trigger and contact events.
/// </summary>
/// <remarks>
/// <para>Made lazily by <see cref="Scene.Physics"/> and disposed when the scene unloads. Everything runs on the
/// engine's thread: the solver is stepped single-threaded so that the same scene always gives the same result.</para>
/// <para>Each <see cref="Step"/>: transform changes made by game code are taken over (bodies joined to a moved body
/// are carried along), joints are updated, forces and gravity become velocity changes, the solver runs
/// <see cref="Substeps"/> substeps, poses are written back to the transforms, and the trigger overlaps and contacts of
/// the step are compared with the previous step's. <see cref="DispatchEvents"/> then delivers enter, stay and exit
/// events (in that order) to the live behaviours on each collider's object and on its rigid body's object.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _ownBodyColliders = [];
    private readonly List<Collider> _compound = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<CharacterController> _movers = [];
    private readonly List<ConfigurableJoint> _joints = [];
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly int[] _layerCollisions = new int[32];
    private readonly HashSet<long> _ignoredPairs = [];
    private int _substeps = 2;
    private int _nextColliderId;
    private bool _disposed;
    private float _stepDt = 0.02f;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World
        {
            Gravity = Jitter2.LinearMath.JVector.Zero,
            SubstepCount = _substeps,
            BroadPhaseFilter = new PairFilter(this),
            // Contacts and joints in a repeatable order: with the regular solver, two runs of the program played the
            // same ride alike until the first crash (many contacts and the rider's joints at once), then drifted apart.
            SolveMode = SolveMode.Deterministic,
        };
        _world.NarrowPhaseFilter = new MaterialFilter(this);
        _world.PreSubStep += OnPreSubStep;
        Array.Fill(_layerCollisions, ~0);
        InitQueries();
    }

    public Scene Scene { get; }

    /// <summary>Gravity, metres per second squared (default 9.81 down).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solver substeps per physics step (default 2; 4 steadies heavy crashes). 1..16.</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = System.Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Whether casts and overlap tests report triggers when they ask <see cref="QueryTriggerInteraction.UseGlobal"/> (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    internal World Engine => _world;

    internal float StepTime => _stepDt;

    // ---- layers and pairs ----

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (ignore)
        {
            _layerCollisions[a] &= ~(1 << b);
            _layerCollisions[b] &= ~(1 << a);
        }
        else
        {
            _layerCollisions[a] |= 1 << b;
            _layerCollisions[b] |= 1 << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerCollisions[a & 31] & (1 << (b & 31))) == 0;

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairId(IdOf(a), IdOf(b));
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    private int IdOf(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
        return c.Id;
    }

    private static long PairId(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    public int LayerMaskFor(int layer) => _layerCollisions[layer & 31];

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a] & (1 << b)) != 0;

    /// <summary>Whether two solid colliders should touch: layers, collision switches, joints and ignored pairs.</summary>
    internal bool PairCollides(Collider a, Collider b)
    {
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        var ra = a.Attached;
        var rb = b.Attached;
        if (ra is not null && !ra.DetectCollisions) return false;
        if (rb is not null && !rb.DetectCollisions) return false;
        if (ra is not null && rb is not null)
        {
            if (ra == rb) return false;
            if (Jointed(ra, rb)) return false;
        }
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairId(a.Id, b.Id))) return false;
        return true;
    }

    private static bool Jointed(Rigidbody a, Rigidbody b)
    {
        var joints = a.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.EnableCollision) continue;
            if ((j.Own == a && j.BuiltConnected == b) || (j.Own == b && j.BuiltConnected == a)) return true;
        }
        return false;
    }

    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwner.Of(proxyA);
            var b = ShapeOwner.Of(proxyB);
            if (a is null || b is null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return world.PairCollides(a, b);
        }
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World is not null) return;
        c.World = this;
        IdOf(c);
        c.Shapes = c.CreateShapes();
        foreach (var s in c.Shapes) _byShape[s.ShapeId] = c;
        _colliders.Add(c);
        Attach(c, FindRigidbody(c, null));
        if (c.IsTrigger)
        {
            _triggers.Add(c);
            c.InTriggerList = true;
        }
        if (c is CharacterController m) _movers.Add(m);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        if (_disposed)
        {
            c.World = null;
            c.Attached = null;
            c.OwnBody = null;
            c.Shapes = [];
            return;
        }
        RaiseOwedExits(c);
        Detach(c);
        foreach (var s in c.Shapes) _byShape.Remove(s.ShapeId);
        _colliders.Remove(c);
        if (c.InTriggerList)
        {
            _triggers.Remove(c);
            c.InTriggerList = false;
        }
        if (c is CharacterController m)
        {
            _movers.Remove(m);
            m.Touched.Clear();
        }
        c.Shapes = [];
        c.World = null;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.World != this) return;
        if (c.IsTrigger && !c.InTriggerList)
        {
            _triggers.Add(c);
            c.InTriggerList = true;
        }
        else if (!c.IsTrigger && c.InTriggerList)
        {
            _triggers.Remove(c);
            c.InTriggerList = false;
        }
        // The pairs it was in change kind: end them now, the next step starts them anew.
        RaiseOwedExits(c);
        BodyOf(c)?.ClearContactCache();
        if (c.Attached is { } rb) rb.MassDirty = true;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.World != this) return;
        // Rebuilt from scratch: sizes, centres and meshes all land here.
        var rb = c.Attached;
        Detach(c);
        foreach (var s in c.Shapes) _byShape.Remove(s.ShapeId);
        c.Shapes = c.CreateShapes();
        foreach (var s in c.Shapes) _byShape[s.ShapeId] = c;
        Attach(c, rb is { Body: not null } ? rb : FindRigidbody(c, null));
    }

    private static JBody? BodyOf(Collider c) => c.Attached?.Body ?? c.OwnBody;

    private Rigidbody? FindRigidbody(Collider c, Rigidbody? except)
    {
        if (!c.CanAttach) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb != except && rb.Body is not null && rb.World == this) return rb;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        if (rb is { Body: { } body })
        {
            c.Attached = rb;
            rb.Colliders.Add(c);
            c.PlaceShapes(rb.AppliedCom);
            if (c.Shapes.Length > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            rb.MassDirty = true;
            if (c.Transform != rb.Transform)
            {
                _compound.Add(c);
                c.PoseVersionSeen = c.Transform.PoseVersion;
            }
            body.SetActivationState(true);
            return;
        }
        var t = c.Transform;
        var own = _world.CreateRigidBody();
        own.Tag = c;
        own.AffectedByGravity = false;
        c.OwnBody = own;
        c.PlaceShapes(Vector3.Zero);
        if (c.Shapes.Length > 0) own.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        own.Position = JitterMath.J(t.Position);
        own.Orientation = c.OwnBodyIsKinematic ? Jitter2.LinearMath.JQuaternion.Identity : JitterMath.J(t.Rotation);
        own.MotionType = c.OwnBodyIsKinematic ? MotionType.Kinematic : MotionType.Static;
        _ownBodyColliders.Add(c);
        c.PoseVersionSeen = t.PoseVersion;
    }

    private void Detach(Collider c)
    {
        if (c.Attached is { } rb)
        {
            if (!_disposed && rb.Body is { } body)
            {
                foreach (var s in c.Shapes)
                    if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                body.SetActivationState(true);
            }
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            _compound.Remove(c);
            c.Attached = null;
        }
        else if (c.OwnBody is { } own)
        {
            if (!_disposed && own.IsValid) _world.Remove(own);
            _ownBodyColliders.Remove(c);
            c.OwnBody = null;
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.World is not null) return;
        rb.World = this;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.AffectedByGravity = false;
        body.Damping = (0f, 0f);
        rb.Body = body;
        rb.AppliedCom = Vector3.Zero;
        body.Position = JitterMath.J(t.Position);
        body.Orientation = JitterMath.J(t.Rotation);
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        rb.DampingStep = -1f;

        // Colliders below that were static or moved with a farther body now move with this one.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.World != this || c.Attached == rb) continue;
            if (FindRigidbody(c, null) != rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        ApplyMassProperties(rb);
        if (rb.IsKinematic) body.MotionType = MotionType.Kinematic;
        else
        {
            body.Velocity = JitterMath.J(rb.StoredVelocity);
            body.AngularVelocity = JitterMath.J(rb.StoredAngularVelocity);
        }
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        rb.PoseVersionSeen = t.PoseVersion;
        rb.Depth = DepthOf(t);
        InsertByDepth(rb);
        foreach (var j in _joints)
            if (j.Own == rb || j.ConnectedBody == rb) j.StructureDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (_disposed)
        {
            rb.Body = null;
            rb.World = null;
            rb.Colliders.Clear();
            rb.Joints.Clear();
            _bodies.Remove(rb);
            return;
        }
        for (int i = rb.Joints.Count - 1; i >= 0; i--) TearDown(rb.Joints[i]);
        var body = rb.Body;
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        rb.Body = null;
        foreach (var c in colliders)
            if (c.World == this) Attach(c, FindRigidbody(c, rb));
        if (!_disposed && body is { IsValid: true }) _world.Remove(body);
        _bodies.Remove(rb);
        rb.World = null;
        rb.ClearPending();
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    internal void OnMotionTypeChanged(Rigidbody rb)
    {
        rb.HasMovePosition = rb.HasMoveRotation = false;
        foreach (var j in rb.Joints) j.ParamsDirty = true;
    }

    internal void AddJoint(ConfigurableJoint j)
    {
        if (_disposed || j.World is not null) return;
        j.World = this;
        j.Own = j.GetComponent<Rigidbody>();
        j.StructureDirty = true;
        _joints.Add(j);
    }

    internal void RemoveJoint(ConfigurableJoint j)
    {
        if (j.World != this) return;
        TearDown(j);
        _joints.Remove(j);
        j.World = null;
    }

    private void TearDown(ConfigurableJoint j)
    {
        j.Constraints.Teardown();
        j.Own?.Joints.Remove(j);
        j.BuiltConnected?.Joints.Remove(j);
        j.BuiltConnected = null;
        j.StructureDirty = true;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void InsertByDepth(Rigidbody rb)
    {
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > rb.Depth) i--;
        _bodies.Insert(i, rb);
    }

    // ---- mass ----

    /// <summary>Brings the body's mass, inertia and centre of mass up to date if anything changed.</summary>
    internal void EnsureMassProperties(Rigidbody rb)
    {
        if (rb.MassDirty && rb.Body is not null) ApplyMassProperties(rb);
    }

    private void ApplyMassProperties(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.MassDirty = false;
        float total = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            if (!c.GetMassProperties(out float m, out var centroid, out _)) continue;
            total += m;
            weighted += centroid * m;
        }
        var com = rb.CenterOfMassExplicit ? rb.ExplicitCenterOfMass : total > 0f ? weighted / total : Vector3.Zero;

        var inertia = default(Jitter2.LinearMath.JSymmetricMatrix);
        if (total > 0f)
        {
            foreach (var c in rb.Colliders)
            {
                if (!c.GetMassProperties(out float m, out var centroid, out var ic)) continue;
                var d = centroid - com;
                float dd = d.LengthSquared();
                inertia.M11 += ic.M11 + m * (dd - d.X * d.X);
                inertia.M22 += ic.M22 + m * (dd - d.Y * d.Y);
                inertia.M33 += ic.M33 + m * (dd - d.Z * d.Z);
                inertia.M12 += ic.M12 - m * d.X * d.Y;
                inertia.M13 += ic.M13 - m * d.X * d.Z;
                inertia.M23 += ic.M23 - m * d.Y * d.Z;
            }
            float scale = rb.Mass / total;
            inertia = Jitter2.LinearMath.JSymmetricMatrix.Multiply(inertia, scale);
            // Keep it invertible for flat or thin shapes.
            float floor = 1e-6f * rb.Mass;
            inertia.M11 = MathF.Max(inertia.M11, floor);
            inertia.M22 = MathF.Max(inertia.M22, floor);
            inertia.M33 = MathF.Max(inertia.M33, floor);
        }
        else
        {
            inertia = Jitter2.LinearMath.JSymmetricMatrix.Multiply(Jitter2.LinearMath.JSymmetricMatrix.Identity, rb.Mass);
        }

        var shift = com - rb.AppliedCom;
        if (shift != Vector3.Zero)
        {
            ref var data = ref body.Data;
            var q = JitterMath.N(data.Orientation);
            var worldShift = Vector3.Transform(shift, q);
            data.Position += JitterMath.J(worldShift);
            // The material points keep their velocity: the new centre moves as the body's point there did.
            data.Velocity += JitterMath.J(Vector3.Cross(JitterMath.N(data.AngularVelocity), worldShift));
            rb.AppliedCom = com;
            foreach (var j in rb.Joints) j.AnchorsDirty = true;
            if (worldShift.LengthSquared() > 0.01f) body.ClearContactCache();
        }
        foreach (var c in rb.Colliders) c.PlaceShapes(com);
        body.SetMassInertia(inertia, rb.Mass, false);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
