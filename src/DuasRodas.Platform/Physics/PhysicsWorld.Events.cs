/*
 * Turns the engine's contacts, trigger overlaps and character moves into enter, stay and exit
 * events. DetectEvents runs three scans that report to Touch, which keeps one Pair per two
 * colliders and stamps it with the step number; a pair without the current stamp has ended. Events
 * wait in a queue until DispatchEvents hands them to the behaviours on both sides. Pairs are
 * shared between the table and the queue and reused through a pool, so PendingRefs and Live
 * together decide when one is released.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DuasRodas.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The order matters: DispatchEvents casts its pass number to this type, so the values must
    /// stay 0, 1, 2 in the order of delivery.
    /// </summary>
    private enum EventKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Two colliders that overlap (a trigger pair) or touch (a contact pair), and what each side is told.</summary>
    private sealed class Pair
    {
        /// <summary>
        /// A is the collider with the lower Id, whichever way round the pair was reported.
        /// </summary>
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        public long LastSeen;
        /// <summary>
        /// Number of queued events that still refer to this pair; it must not return to the pool
        /// before this reaches zero.
        /// </summary>
        public int PendingRefs;
        /// <summary>
        /// True while the pair is in _pairs and _pairList.
        /// </summary>
        public bool Live;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    /// <summary>
    /// Holds the pair itself and no snapshot, so a handler sees the pair's data as it is at
    /// delivery.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, Pair Pair);

    /// <summary>
    /// Touch looks pairs up with the colliders in either order, so this relies on PairId giving one
    /// key for both orders.
    /// </summary>
    private readonly Dictionary<long, Pair> _pairs = [];
    /// <summary>
    /// The same pairs as in the dictionary, in the order they were found, which fixes the order of
    /// exits.
    /// </summary>
    private readonly List<Pair> _pairList = [];
    private readonly Stack<Pair> _pairPool = new();
    private List<PendingEvent> _events = [];
    private List<PendingEvent> _dispatching = [];
    /// <summary>
    /// Scratch list shared by the trigger and mover scans, cleared before each query so that
    /// earlier hits do not linger.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = [];

    private void DetectEvents()
    {
        // All three scans must finish before the sweep below, or pairs that still touch would be
        // taken for ended.
        long step = StepCount;
        ScanContacts(step);
        ScanTriggers(step);
        ScanMovers(step);

        // What was not seen in this step has ended.
        int w = 0;
        // Compacts the list in place and keeps its order: w is the next free slot and never runs
        // ahead of i. If the second of three pairs has ended, the third moves to index 1 and one
        // entry is cut from the tail.
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.LastSeen == step)
            {
                _pairList[w++] = p;
                continue;
            }
            // The pair leaves the table now but stays usable until its exit is delivered. If the
            // colliders touch again before that, Touch starts a separate pair.
            _pairs.Remove(PairId(p.A.Id, p.B.Id));
            p.Live = false;
            FillExit(p);
            Queue(EventKind.Exit, p);
        }
        _pairList.RemoveRange(w, _pairList.Count - w);
    }

    private void ScanContacts(long step)
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // A slot without any contact bit set holds no contact point to report.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_byShape.TryGetValue(cd.Key.Key1, out var a) || !_byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            // Two colliders may meet through several shapes, such as the triangles of a mesh.
            // Their contacts all land in the same pair and add up there.
            var p = Touch(a, b, trigger: false, step, out bool fresh, out bool aFirst);
            AddContacts(p, ref cd, aFirst, fresh);
        }
    }

    private void ScanTriggers(long step)
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            bool triggerMoves = Moves(trigger);
            foreach (var shape in trigger.Shapes)
            {
                if (shape.RigidBody is not { } tb) continue;
                _candidates.Clear();
                var box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape os || ShapeOwner.Of(proxy) is not { } other) continue;
                    if (other == trigger || other.World != this) continue;
                    // Two overlapping triggers find each other in both scans, so only the one with
                    // the lower Id reports. For Ids 4 and 9, the scan of 9 skips 4 and the scan of
                    // 4 goes on.
                    if (other.IsTrigger && other.Id < trigger.Id) continue;
                    // Two colliders that both stay put raise no trigger events.
                    if (!triggerMoves && !Moves(other)) continue;
                    // Colliders of one body do not trigger each other. The null check is needed
                    // because two unattached colliders would otherwise compare as equal.
                    if (trigger.Attached is not null && trigger.Attached == other.Attached) continue;
                    if (!TriggerPairAllowed(trigger, other)) continue;
                    if (os.RigidBody is not { } ob) continue;
                    ref var da = ref tb.Data;
                    ref var db = ref ob.Data;
                    // The tree query only compares bounding boxes; this tests the actual shapes at
                    // their bodies' poses.
                    if (!NarrowPhase.Overlap(shape, os, da.Orientation, db.Orientation, da.Position, db.Position)) continue;
                    Touch(trigger, other, trigger: true, step, out _, out _);
                }
            }
        }
    }

    private static bool Moves(Collider c) => c.Attached is not null || c is CharacterController;

    private bool TriggerPairAllowed(Collider a, Collider b)
    {
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (a.Attached is { DetectCollisions: false } || b.Attached is { DetectCollisions: false }) return false;
        // The count check saves computing the key in the usual case of an empty set.
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairId(a.Id, b.Id))) return false;
        return true;
    }

    private void ScanMovers(long step)
    {
        foreach (var m in _movers)
        {
            if (m.OwnBody is null) continue;
            // What it ran into during its moves since the last step...
            foreach (var other in m.Touched)
            {
                // A collider touched during a move may have left the world or become a trigger
                // since then.
                if (other.World != this || other.IsTrigger) continue;
                var p = Touch(m, other, trigger: false, step, out bool fresh, out bool mFirst);
                MoverContact(p, m, other, mFirst, fresh);
            }
            // Cleared so that the next step reports only what is touched from now on.
            m.Touched.Clear();
            // ...and what lies within its skin now.
            m.WorldCapsule(out var c, out float r, out float hl);
            // Widens the capsule by one and a half skin widths and a small margin, so that a
            // surface the mover rests near still counts as touched. Radius 0.5 and skin 0.08 give
            // 0.5 + 0.12 + 0.01 = 0.63.
            float reach = r + m.SkinWidth * 1.5f + 0.01f;
            var box = new JBoundingBox(JitterMath.J(c - new Vector3(reach, hl + reach, reach)), JitterMath.J(c + new Vector3(reach, hl + reach, reach)));
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            var capsule = SupportPrimitives.CreateCapsule(reach, hl);
            var pos = JitterMath.J(c);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape os || ShapeOwner.Of(proxy) is not { } other) continue;
                if (other == m || other.IsTrigger || other.World != this || os.RigidBody is not { } ob) continue;
                if (!PairCollides(m, other)) continue;
                ref var db = ref ob.Data;
                if (!NarrowPhase.Overlap(capsule, os, JQuaternion.Identity, db.Orientation, pos, db.Position)) continue;
                var p = Touch(m, other, trigger: false, step, out bool fresh, out bool mFirst);
                MoverContact(p, m, other, mFirst, fresh);
            }
        }
    }

    /// <summary>Records that a pair overlaps or touches in this step; queues enter or stay once per step.</summary>
    private Pair Touch(Collider a, Collider b, bool trigger, long step, out bool fresh, out bool aFirst)
    {
        long key = PairId(a.Id, b.Id);
        // Tells the caller whether its first collider became the pair's A, which it needs to give
        // normals and velocities the right sign.
        aFirst = a.Id < b.Id;
        fresh = false;
        if (!_pairs.TryGetValue(key, out var p))
        {
            // A pooled pair has no queued events left, and the lines below overwrite what remains
            // of its earlier use.
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = aFirst ? a : b;
            p.B = aFirst ? b : a;
            p.Trigger = trigger;
            p.LastSeen = step;
            p.Live = true;
            _pairs.Add(key, p);
            _pairList.Add(p);
            ResetContacts(p);
            Queue(EventKind.Enter, p);
            fresh = true;
            return p;
        }
        // Only the first report in a later step resets the data and queues a stay; further reports
        // in that step add to it. Three contacts in step 10 queue one enter, and three more in
        // step 11 one stay.
        if (p.LastSeen != step)
        {
            p.LastSeen = step;
            ResetContacts(p);
            Queue(EventKind.Stay, p);
        }
        return p;
    }

    private static void ResetContacts(Pair p)
    {
        p.ForA.ContactCount = 0;
        p.ForB.ContactCount = 0;
        p.ForA.Impulse = Vector3.Zero;
        p.ForB.Impulse = Vector3.Zero;
        // Crossed over on purpose: each side is told about the other collider.
        p.ForA.Collider = p.B;
        p.ForB.Collider = p.A;
    }

    private Vector3 VelocityOf(Collider c, bool preStep)
    {
        // For a new pair the velocity from before the step is used, since the solver has already
        // changed the current one and the impact speed would be lost. Colliders with neither a
        // body nor a character controller count as standing still.
        if (c.Attached is { Body: { } body } rb) return preStep ? rb.PreStepVelocity : JitterMath.N(body.Data.Velocity);
        if (c is CharacterController m) return m.Velocity;
        return Vector3.Zero;
    }

    private void AddContacts(Pair p, ref ContactData cd, bool firstIsA, bool fresh)
    {
        // Body 1 of the engine's pair belongs to the collider of Key1.
        var relA = VelocityOf(p.B, fresh) - VelocityOf(p.A, fresh);
        // Velocity of the other collider as seen from A; B gets the exact opposite.
        p.ForA.RelativeVelocity = relA;
        p.ForB.RelativeVelocity = -relA;
        ref var b1 = ref cd.Body1.Data;
        uint mask = cd.UsageMask;
        float substeps = _substeps;
        // Each of the four low mask bits marks one contact point in use: a mask of 0101 reads
        // points 0 and 2.
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var c = ref cd.Contact0;
            // Rebinds the reference to another point; nothing is copied.
            if (k == 1) c = ref cd.Contact1;
            else if (k == 2) c = ref cd.Contact2;
            else if (k == 3) c = ref cd.Contact3;
            var n = JitterMath.N(c.Normal);
            var point = JitterMath.N(b1.Position + c.RelativePosition1);
            // The solver's impulse belongs to one substep, so it is scaled up to the whole step:
            // 0.5 with 4 substeps counts as 2.
            var impulse = n * (c.Impulse * substeps);
            // The normal points from body 1 to body 2; each side hears it pointing towards itself.
            var nA = firstIsA ? -n : n;
            // Positive while the surfaces overlap and negated when passed on, so listeners see
            // overlap as negative separation. With n pointing up, point 1 at height 0.02 and point
            // 2 at 0, sep is 0.02 and the reported value -0.02.
            var sep = -Vector3.Dot(JitterMath.N(cd.Body2.Data.Position + c.RelativePosition2) - point, n);
            Append(p.ForA, point, nA, -sep, p.A, p.B);
            Append(p.ForB, point, -nA, -sep, p.B, p.A);
            // Summed over all points, with the same sign rule as the normals, so the two sides
            // hold opposite totals.
            p.ForA.Impulse += firstIsA ? -impulse : impulse;
            p.ForB.Impulse += firstIsA ? impulse : -impulse;
        }
    }

    private static void Append(Collision c, Vector3 point, Vector3 normal, float separation, Collider self, Collider other)
    {
        // Points beyond the buffer's length are dropped, but AddContacts still counts their
        // impulse in the total.
        if (c.ContactCount >= c.ContactBuffer.Length) return;
        c.ContactBuffer[c.ContactCount++] = new ContactPoint
        {
            Point = point,
            Normal = normal,
            Separation = separation,
            ThisCollider = self,
            OtherCollider = other,
        };
    }

    private void MoverContact(Pair p, CharacterController m, Collider other, bool moverIsA, bool fresh)
    {
        // Mover pairs report a relative velocity but add no contact points or impulse.
        var rel = VelocityOf(other, fresh) - m.Velocity;
        (moverIsA ? p.ForA : p.ForB).RelativeVelocity = rel;
        (moverIsA ? p.ForB : p.ForA).RelativeVelocity = -rel;
    }

    private void FillExit(Pair p)
    {
        // Trigger handlers receive only the other collider, so there is no collision data to
        // prepare.
        if (p.Trigger) return;
        p.ForA.ContactCount = 0;
        p.ForB.ContactCount = 0;
        var rel = VelocityOf(p.B, false) - VelocityOf(p.A, false);
        p.ForA.RelativeVelocity = rel;
        p.ForB.RelativeVelocity = -rel;
    }

    /// <summary>Ends every pair of a collider that leaves the world (or changes kind); the exits go out with the next events.</summary>
    private void RaiseOwedExits(Collider c)
    {
        // Compacts the list as DetectEvents does, but drops the pairs that involve this collider
        // whether or not they still touch.
        int w = 0;
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.A != c && p.B != c)
            {
                _pairList[w++] = p;
                continue;
            }
            _pairs.Remove(PairId(p.A.Id, p.B.Id));
            p.Live = false;
            FillExit(p);
            Queue(EventKind.Exit, p);
        }
        _pairList.RemoveRange(w, _pairList.Count - w);
    }

    private void Queue(EventKind kind, Pair p)
    {
        // Paired with the decrement in DispatchEvents; queuing an event without it could release a
        // pair too early.
        p.PendingRefs++;
        _events.Add(new PendingEvent(kind, p));
    }

    /// <summary>
    /// Delivers the trigger and collision events of the last step: every enter, then every stay, then every exit, each in
    /// the order the pairs were found.
    /// </summary>
    /// <remarks>
    /// A handler receives its event only while it is active and enabled; both the collider's object and its rigid body's
    /// object are told. Events raised by handlers (a collider switched off inside one) go out with the next delivery.
    /// </remarks>
    public void DispatchEvents()
    {
        if (_events.Count == 0) return;
        (_dispatching, _events) = (_events, _dispatching);
        // One pass per kind gives the order enter, stay, exit. Handlers may raise events
        // meanwhile, because those go to the other list and leave the one being walked unchanged.
        for (int pass = 0; pass < 3; pass++)
        {
            var kind = (EventKind)pass;
            for (int i = 0; i < _dispatching.Count; i++)
            {
                var e = _dispatching[i];
                if (e.Kind != kind) continue;
                Deliver(e.Pair.A, e.Pair.B, e.Pair.ForA, e.Pair.Trigger, kind);
                Deliver(e.Pair.B, e.Pair.A, e.Pair.ForB, e.Pair.Trigger, kind);
            }
        }
        // A pair may appear several times, so it is released only with its last event and once it
        // has ended. One that was entered and left before delivery has a count of 2 and goes to
        // the pool at its second entry. A live pair stays in the table.
        foreach (var e in _dispatching)
        {
            var p = e.Pair;
            if (--p.PendingRefs == 0 && !p.Live)
            {
                // Drops the references so that the pool does not keep removed colliders in memory.
                p.A = null!;
                p.B = null!;
                p.ForA.Collider = null;
                p.ForB.Collider = null;
                _pairPool.Push(p);
            }
        }
        // Must be empty before the next swap, when it becomes the list that collects new events.
        _dispatching.Clear();
    }

    private void Deliver(Collider self, Collider other, Collision collision, bool trigger, EventKind kind)
    {
        if (self.Owner is not { } go) return;
        DeliverTo(go, other, collision, trigger, kind);
        // The body's object is told as well, unless it is the collider's own object, which would
        // then hear the event twice.
        if (self.BodyObject is { } bodyObject && bodyObject != go) DeliverTo(bodyObject, other, collision, trigger, kind);
    }

    private void DeliverTo(GameObject go, Collider other, Collision collision, bool trigger, EventKind kind)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Checked right before each call, so a behaviour switched off by an earlier handler no
            // longer gets the event.
            if (components[i] is not Behaviour b || (b.Hooks & HookMask.Contacts) == 0 || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    // The trigger cases have to come first, because the plain cases below match on
                    // the kind alone.
                    case EventKind.Enter when trigger: b.OnTriggerEnter(other); break;
                    case EventKind.Stay when trigger: b.OnTriggerStay(other); break;
                    case EventKind.Exit when trigger: b.OnTriggerExit(other); break;
                    case EventKind.Enter: b.OnCollisionEnter(collision); break;
                    case EventKind.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                // Catching per handler lets the remaining behaviours get the event and the pair
                // bookkeeping in DispatchEvents finish.
                Scene.Engine.Log.Exception(e, $"{b}.{(trigger ? "OnTrigger" : "OnCollision")}{kind}");
            }
        }
    }
}
