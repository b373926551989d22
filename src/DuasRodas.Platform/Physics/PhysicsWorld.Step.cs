/*
 * Advances the simulation and keeps game transforms and engine bodies in agreement. Step pulls
 * transform changes into the engine, updates joints, turns queued forces into velocities, runs the
 * engine, then writes the resulting poses back. Changes are noticed by comparing a transform's
 * PoseVersion with the last one seen, and the Synced pose of a body is the last one both sides
 * agreed on. While the engine runs, OnPreSubStep feeds in the steady forces and MaterialFilter
 * sets friction and bounciness per contact, both relying on values PrepareVelocities stored just
 * before.
 */
using System.Numerics;
using DuasRodas.Platform.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DuasRodas.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bodies moved by game code in the current sync. _movedFrom runs parallel to it: the same
    /// index holds the pose the body had before, which PlaceBody overwrites.
    /// </summary>
    private readonly List<Rigidbody> _moved = [];
    private readonly List<(Vector3 Position, Quaternion Rotation)> _movedFrom = [];
    private readonly List<Rigidbody> _carryQueue = [];
    /// <summary>
    /// Bodies with a steady velocity change to receive in this step, filled by PrepareVelocities
    /// and read by OnPreSubStep.
    /// </summary>
    private readonly List<Rigidbody> _substepBodies = [];
    /// <summary>
    /// Number of the current sync. Bodies marked with an older number count as unmarked, so raising
    /// it resets all marks without a loop.
    /// </summary>
    private int _carryStamp;

    /// <summary>Advances the simulation by one step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // Rejects zero, negative, NaN and infinite steps before anything changes; dt is later used
        // as a divisor for kinematic velocities.
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        StepCount++;
        _stepDt = dt;
        _world.SubstepCount = _substeps;

        // The order matters: joints are built from poses, so transforms come first, and velocities
        // are prepared last, with mass properties already up to date.
        SyncTransforms();
        UpdateJoints(dt);
        PrepareVelocities(dt);

        // Runs on the calling thread; the substep and contact callbacks use this world's fields
        // without locks.
        _world.Step(dt, multiThread: false);

        WriteBack(dt);
        DetectEvents();
    }

    /// <summary>
    /// Takes over, at once, transform changes made by game code since the last step (the step does this by itself;
    /// call it before a query that must see an object just moved).
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        // Sorting comes first so that the passes over _bodies, here and in WriteBack, go from low
        // depth to high. SyncCompound can mark a body's mass as dirty, so the mass pass has to
        // follow it.
        SortBodiesByDepth();
        SyncBodies();
        SyncCompound();
        foreach (var rb in _bodies)
            if (rb.MassDirty) ApplyMassProperties(rb);
        SyncOwnBodies();
    }

    /// <summary>
    /// Orders bodies by ascending depth. The first loop refreshes depths whose transform has
    /// changed and checks the order on the way, so an already sorted list costs one pass; depths 0,
    /// 2, 1 fail that check and become 0, 1, 2.
    /// </summary>
    private void SortBodiesByDepth()
    {
        bool sorted = true;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.PoseVersionSeen != rb.Transform.PoseVersion) rb.Depth = DepthOf(rb.Transform);
            if (i > 0 && _bodies[i - 1].Depth > rb.Depth) sorted = false;
        }
        if (sorted) return;
        // Insertion sort keeps equal depths in their order (and so the run deterministic).
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > x.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = x;
        }
    }

    /// <summary>
    /// Moves engine bodies to where game code put their transforms, then brings along what hangs on
    /// them. All game-made moves are applied before the first Carry, so that a carried body can be
    /// told from one the game placed itself.
    /// </summary>
    private void SyncBodies()
    {
        _moved.Clear();
        _movedFrom.Clear();
        _carryStamp++;
        foreach (var rb in _bodies)
        {
            var t = rb.Transform;
            if (t.PoseVersion == rb.PoseVersionSeen) continue;
            rb.PoseVersionSeen = t.PoseVersion;
            var pos = t.Position;
            var rot = t.Rotation;
            bool posChanged = pos != rb.SyncedPosition;
            bool rotChanged = rot != rb.SyncedRotation;
            // A new version alone is no proof of a move, since a transform can be set to the pose
            // it already had; such a body is left alone.
            if (!posChanged && !rotChanged) continue;
            _moved.Add(rb);
            _movedFrom.Add((rb.SyncedPosition, rb.SyncedRotation));
            rb.CarryStamp = _carryStamp;
            rb.CarryPositionSet = posChanged;
            PlaceBody(rb, pos, rot, teleport: posChanged);
        }
        // Bodies hanging on a moved body by joints come along, so the joints are not torn.
        for (int i = 0; i < _moved.Count; i++)
        {
            var b = _moved[i];
            var (fromPos, fromRot) = _movedFrom[i];
            // The world-space turn from the old to the new rotation: from a yaw of 30 degrees to
            // 75 it is a yaw of 45.
            var dq = Quaternion.Normalize(b.SyncedRotation * Quaternion.Inverse(fromRot));
            Carry(b, fromPos, b.SyncedPosition, dq);
        }
    }

    /// <summary>
    /// Walks breadth-first from a moved body to the bodies that hang on it. The walk goes one way,
    /// from a joint's connected body to the joint's own body, so moving the hanging end does not
    /// drag its support.
    /// </summary>
    private void Carry(Rigidbody root, Vector3 fromPivot, Vector3 toPivot, Quaternion dq)
    {
        _carryQueue.Clear();
        _carryQueue.Add(root);
        int stamp = _carryStamp;
        for (int k = 0; k < _carryQueue.Count; k++)
        {
            var b = _carryQueue[k];
            foreach (var j in b.Joints)
            {
                if (j.BuiltConnected != b || j.Own is not { Body: not null } hanging) continue;
                // A body is carried once per sync, even if several paths or several moved bodies
                // lead to it; this also ends the walk in a closed chain of joints.
                if (hanging.CarryVisit == stamp) continue;
                hanging.CarryVisit = stamp;
                _carryQueue.Add(hanging);
                bool setByGame = hanging.CarryStamp == stamp;
                // A position set by the game wins over carrying. The body is already queued at
                // this point, so those hanging on it are still reached.
                if (setByGame && hanging.CarryPositionSet) continue;
                // Turns the offset from the old pivot and attaches it to the new one. With the
                // pivot going from (0, 0, 0) to (1, 0, 0) and a turn of 90 degrees about Z, a body
                // at (0, -2, 0) lands at (3, 0, 0).
                var pos = toPivot + Vector3.Transform(hanging.SyncedPosition - fromPivot, dq);
                var rot = setByGame ? hanging.SyncedRotation : Quaternion.Normalize(dq * hanging.SyncedRotation);
                PlaceBody(hanging, pos, rot, teleport: false);
                // The transform follows at once: joints are placed from transforms later in this step.
                var ht = hanging.Transform;
                ht.SetPositionAndRotation(pos, rot);
                // Read back from the transform instead of copied from pos and rot: the next sync
                // compares exactly, and a rounding difference would look like a move by the game.
                hanging.SyncedPosition = ht.Position;
                hanging.SyncedRotation = ht.Rotation;
                hanging.PoseVersionSeen = ht.PoseVersion;
                if (!setByGame)
                {
                    // Its velocity turns with it, as if the whole rig had been turned.
                    ref var d = ref hanging.Body.Data;
                    d.Velocity = JitterMath.J(Vector3.Transform(JitterMath.N(d.Velocity), dq));
                }
            }
        }
        // Marks the root as well, so a walk from another moved body later in this sync does not
        // carry it.
        root.CarryVisit = stamp;
    }

    /// <summary>Puts the engine body where the transform pose says (the body sits at the centre of mass).</summary>
    private void PlaceBody(Rigidbody rb, Vector3 pos, Quaternion rot, bool teleport)
    {
        var body = rb.Body!;
        // WriteBack does the reverse of this. With pos (0, 1, 0), no rotation and a centre of mass
        // at (0, 0.5, 0), the body goes to (0, 1.5, 0).
        var com = pos + Vector3.Transform(rb.AppliedCom, rot);
        if (teleport)
        {
            body.Position = JitterMath.J(com);
            body.Orientation = JitterMath.J(rot);
        }
        else
        {
            // A rotation set in every step: write the raw pose and keep contacts and solver state.
            ref var d = ref body.Data;
            d.Position = JitterMath.J(com);
            d.Orientation = JitterMath.J(rot);
            // Writing the raw data runs no setter, so a sleeping body has to be woken explicitly.
            if (!body.IsActive) body.SetActivationState(true);
        }
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
    }

    /// <summary>
    /// Re-places collider shapes that belong to a body when their transform has changed. A child
    /// that merely travels with its body also gets a new version, so mass is marked dirty only if
    /// the shape's placement within the body differs afterwards.
    /// </summary>
    private void SyncCompound()
    {
        foreach (var c in _compound)
        {
            long v = c.Transform.PoseVersion;
            if (v == c.PoseVersionSeen) continue;
            c.PoseVersionSeen = v;
            if (c.Attached is not { } rb || c.Shapes.Length != 1 || c.Shapes[0] is not ColliderShape cs) continue;
            var before = cs.Translation;
            var beforeM = cs.Transformation;
            c.PlaceShapes(rb.AppliedCom);
            if (cs.Translation != before || cs.Transformation != beforeM) rb.MassDirty = true;
        }
    }

    /// <summary>
    /// Moves the engine bodies that colliders own themselves. The setters are called only for a
    /// value that differs, so a changed version with an unchanged pose does not disturb the body.
    /// </summary>
    private void SyncOwnBodies()
    {
        foreach (var c in _ownBodyColliders)
        {
            var t = c.Transform;
            if (t.PoseVersion == c.PoseVersionSeen) continue;
            c.PoseVersionSeen = t.PoseVersion;
            if (c.OwnBody is not { } own) continue;
            if (c is CharacterController m)
            {
                PlaceMover(m);
                continue;
            }
            var p = JitterMath.J(t.Position);
            var q = JitterMath.J(t.Rotation);
            if (own.Position != p) own.Position = p;
            if (own.Orientation != q) own.Orientation = q;
        }
    }

    /// <summary>Puts a character controller's body where its transform is.</summary>
    internal void PlaceMover(CharacterController m)
    {
        if (m.OwnBody is not { } own) return;
        // Only the position is copied. The controller's capsule stays upright, matching the
        // identity orientation its sweeps and push-outs use.
        var p = JitterMath.J(m.Transform.Position);
        if (own.Position != p) own.Position = p;
        m.PoseVersionSeen = m.Transform.PoseVersion;
    }

    /// <summary>
    /// Brings each joint's engine constraints in line with its settings, doing the least that
    /// suffices: rebuild when the structure or a body changed, reconfigure when the frame did,
    /// refresh when only the anchors did.
    /// </summary>
    private void UpdateJoints(float dt)
    {
        foreach (var j in _joints)
        {
            var own = j.Own;
            var conn = j.ConnectedBody;
            // A joint needs its own body alive in this world, and likewise the connected one if it
            // is set. A null connected body is valid and ties the joint to the world through
            // NullBody.
            if (own?.Body is null || own.World != this || (conn is not null && (conn.Body is null || conn.World != this)))
            {
                if (j.Constraints.IsBuilt) TearDown(j);
                continue;
            }
            if (j.StructureDirty || !j.Constraints.IsBuilt || j.BuiltConnected != conn)
            {
                // Torn down before BuiltConnected is overwritten, while the joint still names the
                // body it was built with.
                TearDown(j);
                j.BuiltConnected = conn;
                j.AutoConfigureNow();
                j.Constraints.Build(j, _world, conn?.Body ?? _world.NullBody, own.Body);
                own.Joints.Add(j);
                // A joint is listed with both bodies, which is how Carry finds it from the
                // connected side. The second check keeps it from being listed twice when both ends
                // are the same body.
                if (conn is not null && conn != own) conn.Joints.Add(j);
                j.StructureDirty = false;
                j.FrameDirty = false;
                j.AnchorsDirty = false;
                j.Constraints.ApplyParameters(j, dt, _substeps, force: true);
                j.ParamsDirty = false;
                // The two bodies stop colliding from now on.
                own.Body.ClearContactCache();
                continue;
            }
            // Configuring the frame covers the anchors too, so both flags are cleared and the
            // cheaper refresh is skipped.
            if (j.FrameDirty)
            {
                j.Constraints.Configure(j, keepImpulses: true);
                j.FrameDirty = false;
                j.AnchorsDirty = false;
            }
            else if (j.AnchorsDirty)
            {
                j.Constraints.RefreshAnchors(j);
                j.AnchorsDirty = false;
            }
            j.Constraints.ApplyParameters(j, dt, _substeps, force: j.ParamsDirty);
            j.ParamsDirty = false;
        }
    }

    /// <summary>
    /// Turns queued forces, impulses and kinematic targets into velocities. It also records the
    /// velocity at the start of the step, for friction, and the one expected without contacts,
    /// before the solver changes either.
    /// </summary>
    private void PrepareVelocities(float dt)
    {
        _substepBodies.Clear();
        float substepShare = 1f / _substeps;
        var g = Gravity * dt;
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.DampingStep != dt || rb.DampingDrag != rb.Drag || rb.DampingAngular != rb.AngularDrag)
            {
                rb.DampingStep = dt;
                rb.DampingDrag = rb.Drag;
                rb.DampingAngular = rb.AngularDrag;
                // Drag as the fraction of speed lost, which stays below 1 for positive drag, so
                // strong drag cannot reverse the motion: drag 1 at dt 0.02 gives about 0.0196,
                // drag 50 gives 0.5. It is recomputed only when the step or a drag value changes.
                body.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
            }
            if (rb.IsKinematic)
            {
                PrepareKinematicMove(rb, body, dt);
                rb.StartVelocity = JitterMath.N(body.Data.Velocity);
                rb.StartAngularVelocity = JitterMath.N(body.Data.AngularVelocity);
                // Forces queued on a kinematic body are discarded, so they do not build up and act
                // once it becomes dynamic.
                rb.ClearPending();
                rb.PreStepVelocity = rb.StartVelocity;
                continue;
            }

            ref var d = ref body.Data;
            rb.StartVelocity = JitterMath.N(d.Velocity);
            rb.StartAngularVelocity = JitterMath.N(d.AngularVelocity);
            var lin = LinearMask(rb.Constraints);
            var invMass = JitterMath.N(d.InverseMassVector);
            // Impulses and velocity changes act at once; forces, accelerations and gravity are spread over the
            // substeps, so that springs and contacts (solved per substep) meet them as they would a steady force.
            var instantV = rb.PendingDvNow * lin + rb.PendingDvMassNow * invMass;
            var instantW = rb.PendingDwNow * AngularMask(rb.Constraints) + JitterMath.Mul(d.InverseInertiaWorld, rb.PendingDwInertiaNow);
            var steadyV = rb.PendingDv * lin + rb.PendingDvMass * invMass;
            var steadyW = rb.PendingDw * AngularMask(rb.Constraints) + JitterMath.Mul(d.InverseInertiaWorld, rb.PendingDwInertia);
            bool active = body.IsActive;
            // Opposing pushes that cancel out do not wake a sleeping body. Gravity is added only
            // after this test and only to active bodies, or nothing could stay asleep.
            bool pushed = rb.HasPending && (instantV != Vector3.Zero || instantW != Vector3.Zero || steadyV != Vector3.Zero || steadyW != Vector3.Zero);
            if (pushed && !active)
            {
                body.SetActivationState(true);
                active = true;
            }
            if (rb.UseGravity && active) steadyV += g * lin;
            if (instantV != Vector3.Zero) d.Velocity += JitterMath.J(instantV);
            if (instantW != Vector3.Zero) d.AngularVelocity += JitterMath.J(instantW);
            rb.SubstepDv = steadyV * substepShare;
            rb.SubstepDw = steadyW * substepShare;
            if (active && (steadyV != Vector3.Zero || steadyW != Vector3.Zero)) _substepBodies.Add(rb);
            rb.ClearPending();
            ClampAngular(rb, ref d);
            // What the body would reach by the end of the step without contacts: the speed a contact begins with.
            rb.PreStepVelocity = JitterMath.N(d.Velocity) + steadyV;
        }
    }

    /// <summary>Gives each body its share of this step's steady forces and gravity before the substep is solved.</summary>
    private void OnPreSubStep(TimeStep step)
    {
        // Runs once per substep, so the shares add up to the whole change: gravity of -9.81 over
        // dt 0.02 is -0.1962, which four substeps deliver as -0.04905 each.
        foreach (var rb in _substepBodies)
        {
            if (rb.Body is not { } body) continue;
            ref var d = ref body.Data;
            d.Velocity += JitterMath.J(rb.SubstepDv);
            d.AngularVelocity += JitterMath.J(rb.SubstepDw);
        }
    }

    /// <summary>
    /// Gives a kinematic body the velocity that takes it to its target in one step, so that
    /// contacts meet a moving surface. Without a target the velocity is zeroed, or the body would
    /// drift on after its last move.
    /// </summary>
    private static void PrepareKinematicMove(Rigidbody rb, Jitter2.Dynamics.RigidBody body, float dt)
    {
        if (!rb.HasMovePosition && !rb.HasMoveRotation)
        {
            if (body.Data.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.Data.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : rb.SyncedRotation;
        var pos = rb.HasMovePosition ? rb.MoveTargetPosition : rb.SyncedPosition;
        var targetCom = pos + Vector3.Transform(rb.AppliedCom, rot);
        body.Velocity = JitterMath.J((targetCom - JitterMath.N(body.Data.Position)) / dt);
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(JitterMath.N(body.Data.Orientation)));
        // q and -q are the same rotation; a non-negative W selects the shorter way, so a turn of
        // 350 degrees becomes one of 10 the other way.
        if (dq.W < 0f) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var w = Vector3.Zero;
        // Below this size the axis cannot be told and the division would blow up, so the turn
        // counts as none. A 90 degree turn has sinHalf and W near 0.707, an angle of 1.571 and, at
        // dt 0.02, a speed of about 78.5 rad/s.
        if (sinHalf > 1e-9f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        body.AngularVelocity = JitterMath.J(w);
    }

    /// <summary>
    /// Factor 0 for a frozen axis and 1 for a free one: FreezePositionY alone gives (1, 0, 1).
    /// </summary>
    private static Vector3 LinearMask(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    private static Vector3 AngularMask(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    /// <summary>
    /// Shortens the spin to the body's limit and keeps its axis: (3, 4, 0) has length 5, so a limit
    /// of 2.5 halves it to (1.5, 2, 0). It runs before the engine step and again in WriteBack,
    /// because the solver can add spin.
    /// </summary>
    private static void ClampAngular(Rigidbody rb, ref RigidBodyData d)
    {
        float max = rb.MaxAngularVelocity;
        if (float.IsPositiveInfinity(max)) return;
        float sq = d.AngularVelocity.LengthSquared();
        if (sq > max * max) d.AngularVelocity *= max / MathF.Sqrt(sq);
    }

    /// <summary>
    /// Copies the engine's results to the transforms. Sleeping bodies and kinematic ones without a
    /// target are skipped, as their transforms are already right.
    /// </summary>
    private void WriteBack(float dt)
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            ref var d = ref body.Data;
            bool kinematicMove = rb.IsKinematic && (rb.HasMovePosition || rb.HasMoveRotation);
            if (kinematicMove)
            {
                var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : rb.SyncedRotation;
                var pos = rb.HasMovePosition ? rb.MoveTargetPosition : rb.SyncedPosition;
                // Puts the body exactly on its target instead of where integrating the velocity
                // left it, so rounding does not add up. The targets are then cleared and serve one
                // step only.
                d.Position = JitterMath.J(pos + Vector3.Transform(rb.AppliedCom, rot));
                d.Orientation = JitterMath.J(rot);
                rb.HasMovePosition = rb.HasMoveRotation = false;
            }
            else if (rb.IsKinematic)
            {
                continue;
            }
            else if (!body.IsActive)
            {
                // Asleep: it does not move, whatever velocity it was last given.
                if (d.Velocity != JVector.Zero) d.Velocity = JVector.Zero;
                if (d.AngularVelocity != JVector.Zero) d.AngularVelocity = JVector.Zero;
                continue;
            }
            else
            {
                ClampAngular(rb, ref d);
            }
            var q = JitterMath.N(d.Orientation);
            var p = JitterMath.N(d.Position) - Vector3.Transform(rb.AppliedCom, q);
            var t = rb.Transform;
            t.SetPositionAndRotation(p, q);
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
        // Versions are recorded after all poses are written, because writing one transform may
        // change the version of another. Recorded inside the loop, such a change would pass for a
        // move by the game in the next sync.
        foreach (var rb in _bodies) rb.PoseVersionSeen = rb.Transform.PoseVersion;
        foreach (var c in _compound) c.PoseVersionSeen = c.Transform.PoseVersion;
    }

    /// <summary>Speed along the surfaces above which a contact counts as sliding (dynamic friction).</summary>
    internal const float SlideSpeed = 0.05f;

    /// <summary>
    /// Sees every touching pair after the narrow phase found it and before its contact is stored: writes the pair's
    /// friction and bounciness from the two colliders' materials into its contact data, so that a material changed in
    /// this step acts in this step, and a new contact bounces with the pair's own bounciness.
    /// </summary>
    private sealed class MaterialFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        /// <summary>
        /// Returning false drops the contact. Triangles go through the edge filter first, which
        /// takes points and normal by reference, so the code below works with its adjusted values.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if ((shapeA is TriangleShape || shapeB is TriangleShape) && !_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            if (ShapeOwner.Of(shapeA) is not { } a || ShapeOwner.Of(shapeB) is not { } b) return true;
            if (shapeA.RigidBody is not { } ba || shapeB.RigidBody is not { } bb) return true;
            // The contact is not stored yet, so a new pair may have no arbiter; creating it here
            // gives friction and bounciness a place before the contact is added.
            world._world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, ba, bb, out var arbiter);
            ref var cd = ref arbiter.Handle.Data;
            var ma = a.EffectiveMaterial;
            var mb = b.EffectiveMaterial;
            var va = PointVelocity(a, JitterMath.N(pointA - ba.Data.Position));
            var vb = PointVelocity(b, JitterMath.N(pointB - bb.Data.Position));
            var rel = vb - va;
            var n = JitterMath.N(normal);
            // Removing the part along the normal leaves the slip. A relative velocity of (0.3, -2,
            // 0) on a floor with normal (0, 1, 0) slips at 0.3; squared, 0.09 exceeds 0.0025, so
            // dynamic friction applies.
            var tangential = rel - n * Vector3.Dot(rel, n);
            bool sliding = tangential.LengthSquared() > SlideSpeed * SlideSpeed;
            float fa = sliding ? ma.DynamicFriction : ma.StaticFriction;
            float fb = sliding ? mb.DynamicFriction : mb.StaticFriction;
            cd.Friction = PhysicMaterial.Combine(fa, fb, ma.FrictionCombine, mb.FrictionCombine);
            cd.Restitution = PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine);
            return true;
        }
    }

    /// <summary>
    /// Velocity of a collider's surface at an offset from its body's centre of mass, taken from the
    /// start of the step. A ball moving at (-2, 0, 0) with spin (0, 0, 2) and offset (0, -1, 0)
    /// gives zero: it rolls without slipping and gets static friction. Colliders with neither a
    /// rigidbody nor a controller count as still.
    /// </summary>
    private static Vector3 PointVelocity(Collider c, Vector3 offset)
    {
        if (c.Attached is { } rb) return rb.StartVelocity + Vector3.Cross(rb.StartAngularVelocity, offset);
        if (c is CharacterController m) return m.Velocity;
        return Vector3.Zero;
    }
}
