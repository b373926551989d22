/*
 * Answers spatial questions about the physics world: rays, sphere and capsule sweeps, overlap
 * tests, and the sweep and push-out a character controller moves with. A query stores its filter
 * through SetQuery, then searches the engine's dynamic tree, with Accept deciding which colliders
 * count. Single-hit casts let the tree find the nearest hit through cached filter delegates, while
 * collecting queries fill a candidate list and test the shapes themselves. The filter and the
 * lists are fields shared by these methods, so a query begun in the middle of another would
 * overwrite its state. InitQueries has to run before the first single-hit ray or sweep.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DuasRodas.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Broad-phase candidates of the current query. The list is cleared before each tree query and
    /// reused, so repeated queries need no new list; its content means nothing once the query has
    /// returned.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryCandidates = [];
    /// <summary>
    /// Result of the latest overlap query, with each collider at most once. Public methods copy it
    /// or read its count instead of handing it out, because the next overlap query clears it.
    /// </summary>
    private readonly List<Collider> _overlapResults = [];
    /// <summary>
    /// Result of the latest CollectRayHits call, at most one hit per collider, sorted by distance.
    /// The next call clears it, so callers copy what they need.
    /// </summary>
    private readonly List<RaycastHit> _rayHits = [];
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// The current query's filter. Accept reads it from these fields because the tree hands a
    /// pre-filter only the proxy; SetQuery must therefore run before the tree is searched, or the
    /// previous query's mask and ignored collider would still apply.
    /// </summary>
    private int _qMask;
    private bool _qTriggers;
    private Collider? _qIgnore;

    /// <summary>
    /// Creates the filter delegates once, so that casts do not allocate a new one per call. The
    /// pre-filters run before a shape is tested, the post-filters judge the result of that test.
    /// </summary>
    private void InitQueries()
    {
        _rayPre = Accept;
        // A ray that starts inside a shape yields a zero normal. Rejecting that result lets the
        // tree go on to a farther surface instead of reporting a hit without a direction.
        _rayPost = static r => r.Normal != JVector.Zero;
        _sweepPre = Accept;
        // A sweep that already overlaps a shape at its start gives a lambda of 0, so this test is
        // what keeps initial overlaps out of the sweep results.
        _sweepPost = static r => r.Lambda > 0f;
    }

    private void SetQuery(int layerMask, QueryTriggerInteraction triggers, Collider? ignore)
    {
        _qMask = layerMask;
        // UseGlobal is resolved here, when the query starts, from QueriesHitTriggers. Collide
        // includes triggers whatever that setting says, and Ignore matches neither branch and
        // leaves them out.
        _qTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qIgnore = ignore;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        // A proxy without an owning collider is rejected here, which is why later code may use
        // ShapeOwner.Of(proxy) with a null-forgiving mark once Accept has returned true.
        if (c is null || c == _qIgnore || c.World != this) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        // The mask holds one bit per layer: a collider on layer 3 tests bit 1 << 3 = 8, so a mask
        // of 9 (layers 0 and 3) accepts it and a mask of 1 does not.
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        // Ignored pairs matter only when the query is made on behalf of a collider. Plain casts
        // and overlaps pass null as the ignored collider and skip this lookup.
        if (_qIgnore is not null && _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairId(_qIgnore.Id, c.Id))) return false;
        return true;
    }

    /// <summary>
    /// Normalizes a cast direction and reports whether it is usable. Since casts run with a unit
    /// vector, the engine's lambda is a distance in world units: direction (0, 0, 5) with a maximum
    /// of 10 reaches 10 units, not 50. Zero, infinite and NaN lengths give false and a zero vector.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float l = direction.Length();
        unit = l > 1e-12f && float.IsFinite(l) ? direction / l : Vector3.Zero;
        return l > 1e-12f && float.IsFinite(l);
    }

    // ---- rays ----

    /// <summary>
    /// Casts a ray and returns the nearest hit within <paramref name="maxDistance"/> (infinite by default). Colliders the
    /// ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultCastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as !(maxDistance > 0f) so that NaN is refused together with zero and negative
        // distances; maxDistance <= 0f would let NaN through.
        if (_disposed || !Direction(direction, out var dir) || !(maxDistance > 0f)) return false;
        SetQuery(layerMask, triggers, null);
        // An infinite range takes the overload without a distance limit, so infinity is not passed
        // into the engine's arithmetic. Both branches assign the same out variables.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(JitterMath.J(origin), JitterMath.J(dir), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(JitterMath.J(origin), JitterMath.J(dir), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || ShapeOwner.Of(proxy) is not { } c) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = JitterMath.N(normal), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Whether a ray hits anything within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultCastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultCastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float l = d.Length();
        // Too short a segment has no reliable direction, so it counts as no hit. A NaN length
        // passes this comparison but is then refused by Direction inside Raycast.
        if (l <= 1e-9f)
        {
            hit = default;
            return false;
        }
        // The segment length becomes the maximum distance, so hit.Distance is measured in world
        // units from start, not as a fraction of the segment.
        return Raycast(start, d / l, out hit, l, layerMask, triggers);
    }

    /// <summary>Every hit of a ray within <paramref name="maxDistance"/>, nearest first (a new array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultCastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return [.. _rayHits];
    }

    /// <summary>Like <see cref="RaycastAll"/> into <paramref name="results"/>; returns how many were written (nearest first).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultCastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // When the array is too small the farthest hits are dropped: five hits into an array of
        // three write the nearest three and return 3. Entries past the returned count keep their
        // old content.
        int n = System.Math.Min(results.Length, _rayHits.Count);
        for (int i = 0; i < n; i++) results[i] = _rayHits[i];
        return n;
    }

    /// <summary>
    /// Gathers the hits for RaycastAll and RaycastNonAlloc. The tree only lists the proxies along
    /// the ray, so filtering, the distance limit and the rejection of starts inside a shape, which
    /// the delegates do for Raycast, are done here by hand.
    /// </summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the argument checks, so a refused call leaves an empty result and not the
        // hits of the previous one.
        _rayHits.Clear();
        if (_disposed || !Direction(direction, out var dir) || !(maxDistance > 0f)) return;
        SetQuery(layerMask, triggers, null);
        _queryCandidates.Clear();
        var o = JitterMath.J(origin);
        var d = JitterMath.J(dir);
        _world.DynamicTree.Query(_queryCandidates, o, d);
        foreach (var proxy in _queryCandidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            // This tree query knows no maximum distance, so the limit is applied to each shape
            // hit; a hit at exactly maxDistance is kept.
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance || normal == JVector.Zero) continue;
            var c = ShapeOwner.Of(proxy)!;
            // A collider can own several shapes, yet it is reported once, with its nearest hit: if
            // one shape is hit at 4 and another of the same collider at 2.5, the second replaces
            // the first.
            int existing = _rayHits.FindIndex(h => h.Collider == c);
            var hit = new RaycastHit { Point = origin + dir * lambda, Normal = JitterMath.N(normal), Distance = lambda, Collider = c };
            if (existing < 0) _rayHits.Add(hit);
            else if (_rayHits[existing].Distance > lambda) _rayHits[existing] = hit;
        }
        // List.Sort is not stable, so hits at equal distance have no guaranteed order among
        // themselves.
        _rayHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    // ---- sweeps ----

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and
    /// returns the first collider it touches. Colliders the sphere overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultCastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (_disposed || !Direction(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        SetQuery(layerMask, triggers, null);
        var o = JitterMath.J(origin);
        var d = JitterMath.J(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var pB, out var n, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda);
        return MakeSweepHit(found, proxy, pB, n, lambda, dir, out hit);
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultCastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (_disposed || !Direction(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        SetQuery(layerMask, triggers, null);
        CapsulePose(point1, point2, out var center, out var orientation, out float halfLength);
        return SweepCapsule(center, orientation, radius, halfLength, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Turns two cap centres into the engine's form: a capsule along local Y, given by centre,
    /// rotation and half the distance between the caps, without the radius. Points (0, 0, 0) and
    /// (0, 2, 0) give centre (0, 1, 0) and half length 1. Coinciding points define no axis, so they
    /// get the identity rotation and the minimum half length of 1e-4, close to a sphere.
    /// </summary>
    private static void CapsulePose(Vector3 p1, Vector3 p2, out Vector3 center, out JQuaternion orientation, out float halfLength)
    {
        center = (p1 + p2) * 0.5f;
        var axis = p2 - p1;
        halfLength = MathF.Max(1e-4f, axis.Length() * 0.5f);
        orientation = axis.LengthSquared() > 1e-12f ? JitterMath.J(Transform.FromToRotation(Vector3.UnitY, axis)) : JQuaternion.Identity;
    }

    /// <summary>
    /// Shared by CapsuleCast and SweepMover. It checks nothing itself: the caller must have called
    /// SetQuery and must pass a unit direction, or lambda would not be a distance.
    /// </summary>
    private bool SweepCapsule(Vector3 center, JQuaternion orientation, float radius, float halfLength, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        var o = JitterMath.J(center);
        var d = JitterMath.J(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var pB, out var n, out float lambda)
            : _world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda);
        return MakeSweepHit(found, proxy, pB, n, lambda, dir, out hit);
    }

    /// <summary>
    /// Turns the engine's sweep result into a RaycastHit, taking the contact point on the obstacle
    /// and not the one on the swept shape. If the engine's normal is too short to normalize, the
    /// reversed sweep direction stands in for it.
    /// </summary>
    private static bool MakeSweepHit(bool found, IDynamicTreeProxy? proxy, in JVector pointB, in JVector n, float lambda, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        if (!found || ShapeOwner.Of(proxy) is not { } c) return false;
        // The engine's normal points along the sweep into the obstacle; the surface normal points back out.
        var normal = JitterMath.SafeNormalize(-JitterMath.N(n), -dir);
        hit = new RaycastHit { Point = JitterMath.N(pointB), Normal = normal, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>A character controller's sweep: solid colliders its layer collides with, never itself.</summary>
    internal bool SweepMover(CharacterController m, Vector3 center, float radius, float halfLength, Vector3 dir, float distance, out RaycastHit hit)
    {
        // The layer's collision mask serves as the query mask, so the mover is stopped by the
        // layers it collides with. Passing m as the ignored collider excludes the mover and also
        // brings its ignored pairs into Accept.
        SetQuery(_layerCollisions[m.GameObject.Layer], QueryTriggerInteraction.Ignore, m);
        return SweepCapsule(center, JQuaternion.Identity, radius, halfLength, dir, distance, out hit);
    }

    /// <summary>Pushes a character controller's capsule out of solid colliders it overlaps.</summary>
    internal Vector3 Depenetrate(CharacterController m, Vector3 center, float radius, float halfLength, float skin)
    {
        SetQuery(_layerCollisions[m.GameObject.Layer], QueryTriggerInteraction.Ignore, m);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        // Leaving one collider can push the capsule into another, as in a corner, so the overlap
        // search is repeated from the new centre, at most four times. An overlap may remain after
        // the last pass.
        for (int iteration = 0; iteration < 4; iteration++)
        {
            _queryCandidates.Clear();
            // The capsule stands upright: half its height is halfLength plus the cap radius, and
            // no rotation enters the box or the narrow phase.
            var ext = new Vector3(radius, halfLength + radius, radius);
            var box = new JBoundingBox(JitterMath.J(center - ext), JitterMath.J(center + ext));
            _world.DynamicTree.Query(_queryCandidates, box);
            bool moved = false;
            var pos = JitterMath.J(center);
            foreach (var proxy in _queryCandidates)
            {
                if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
                ref var d = ref body.Data;
                if (!NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, d.Orientation, pos, d.Position, out _, out _, out var n, out float depth)) continue;
                // Contacts no deeper than 1e-4 count as resolved. Without this tolerance, rounding
                // could keep the loop moving the capsule by tiny amounts.
                if (!(depth > 1e-4f)) continue;
                // The normal points from the capsule into the obstacle, so the push is subtracted.
                // A tenth of the skin is added to leave a small gap: depth 0.05 with skin 0.02
                // moves the capsule by 0.052.
                center -= JitterMath.N(n) * (depth + 0.1f * skin);
                // Later candidates in this pass are tested from the corrected position; with the
                // old one, two shapes forming one wall would each push by the full depth.
                pos = JitterMath.J(center);
                m.AddTouch(ShapeOwner.Of(proxy));
                moved = true;
            }
            if (!moved) break;
        }
        // Only the corrected centre is returned. Moving the transform and the body is left to the
        // caller.
        return center;
    }

    // ---- overlaps ----

    /// <summary>Every collider overlapping the sphere (a new array).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, triggers, stopAtFirst: false);
        return [.. _overlapResults];
    }

    /// <summary>Like <see cref="OverlapSphere"/> into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(position, radius, layerMask, triggers, stopAtFirst: false);
        int n = System.Math.Min(results.Length, _overlapResults.Count);
        for (int i = 0; i < n; i++) results[i] = _overlapResults[i];
        return n;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Layers.DefaultCastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Stopping at the first overlap is enough for a yes or no, so _overlapResults holds at
        // most one collider here.
        CollectSphere(position, radius, layerMask, triggers, stopAtFirst: true);
        return _overlapResults.Count > 0;
    }

    /// <summary>Every collider overlapping the box (centre, half extents, rotation; a new array).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, rotation, layerMask, triggers, stopAtFirst: false);
        return [.. _overlapResults];
    }

    /// <summary>
    /// Whether a collider overlaps the box. Its default mask is DefaultCastMask, while OverlapBox
    /// defaults to Everything, so the two can disagree when called without a mask.
    /// </summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.DefaultCastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, rotation, layerMask, triggers, stopAtFirst: true);
        return _overlapResults.Count > 0;
    }

    /// <summary>Whether any collider overlaps the capsule with cap centres <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = Layers.DefaultCastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _overlapResults.Clear();
        if (_disposed || !(radius > 0f)) return false;
        SetQuery(layerMask, triggers, null);
        CapsulePose(point1, point2, out var center, out var q, out float hl);
        var support = SupportPrimitives.CreateCapsule(radius, hl);
        // The box around both cap centres, grown by the radius, encloses the capsule at any tilt:
        // points (0, 0, 0) and (0, 2, 0) with radius 0.5 give (-0.5, -0.5, -0.5) to (0.5, 2.5,
        // 0.5).
        var min = Vector3.Min(point1, point2) - new Vector3(radius);
        var max = Vector3.Max(point1, point2) + new Vector3(radius);
        Collect(support, q, center, new JBoundingBox(JitterMath.J(min), JitterMath.J(max)), stopAtFirst: true);
        return _overlapResults.Count > 0;
    }

    /// <summary>
    /// Fills _overlapResults for the sphere queries. A radius that is zero, negative or NaN leaves
    /// the list empty.
    /// </summary>
    private void CollectSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, bool stopAtFirst)
    {
        _overlapResults.Clear();
        if (_disposed || !(radius > 0f)) return;
        SetQuery(layerMask, triggers, null);
        var r = new Vector3(radius);
        Collect(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, position,
            new JBoundingBox(JitterMath.J(position - r), JitterMath.J(position + r)), stopAtFirst);
    }

    private void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, QueryTriggerInteraction triggers, bool stopAtFirst)
    {
        _overlapResults.Clear();
        if (_disposed) return;
        SetQuery(layerMask, triggers, null);
        var h = Vector3.Abs(halfExtents);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half size of the axis-aligned box around the rotated one. System.Numerics multiplies row
        // vectors, so each world axis sums a matrix column; absolute values pick the farthest
        // corner. Half extents (2, 1, 1) turned 90 degrees about Z give (1, 2, 1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        Collect(SupportPrimitives.CreateBox(JitterMath.J(h)), JitterMath.J(rotation), center,
            new JBoundingBox(JitterMath.J(center - ext), JitterMath.J(center + ext)), stopAtFirst);
    }

    /// <summary>
    /// Common end of the overlap queries: the box finds candidates in the tree, then the exact
    /// shape is tested against each. The caller must have cleared _overlapResults and set the
    /// filter, and the box must enclose the shape, or overlaps would be missed.
    /// </summary>
    private void Collect<T>(in T support, JQuaternion orientation, Vector3 position, JBoundingBox box, bool stopAtFirst) where T : ISupportMappable
    {
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, box);
        var pos = JitterMath.J(position);
        foreach (var proxy in _queryCandidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var c = ShapeOwner.Of(proxy)!;
            // Checked before the narrow phase, so a collider with several shapes is listed once
            // and its remaining shapes cost no further test.
            if (_overlapResults.Contains(c)) continue;
            ref var d = ref body.Data;
            if (!NarrowPhase.Overlap(support, shape, orientation, d.Orientation, pos, d.Position)) continue;
            _overlapResults.Add(c);
            if (stopAtFirst) return;
        }
    }
}
