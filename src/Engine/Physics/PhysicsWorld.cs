/*
 * Runs the physics step for one world and answers ray, overlap and penetration queries. Colliders
 * and bodies register while they take part, and each stores its list index in Slot. Simulate
 * prepares bodies, places colliders, finds pairs through the broad phase and Narrowphase, solves
 * them and moves the bodies; it then queues contact events, which DispatchContacts raises
 * afterwards. Contact pairs live in a dictionary across steps, and comparing their TouchStep with
 * StepCount tells which ones began, continued or ended. Queries rebuild shapes from the current
 * transforms and leave the stored step shapes alone.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// The world's physics. The frame loop calls <see cref="Simulate"/> then <see cref="DispatchContacts"/> once per
/// physics step, after the step callbacks.
/// <para>A step: bodies take their transforms (a moved dynamic body is teleported, a kinematic body takes its
/// target and derives its velocity); gravity, forces and drag change velocities; every enabled collider is placed;
/// overlapping pairs are found; solid contacts are resolved; dynamic bodies advance and write their transforms.</para>
/// <para>Contacts reported: a pair where either collider is a trigger is a trigger pair, whatever bodies they
/// have; a pair of solid colliders is a collision pair when at least one of them belongs to a rigid body (static
/// against static is never reported). The layer collision matrix filters both.</para>
/// <para>Callback order within a step: first every enter, then every stay (a pair that began this step also gets
/// its first stay), then every exit; in each of the three, trigger pairs before collision pairs, and pairs in
/// increasing order of the two colliders' creation. For each pair the lower collider's side hears first, then the
/// other side. A side is the components of the collider's object, then those of its rigid body's object when that
/// is another object. Components that are disabled, inactive or destroyed hear nothing. An exit is raised when
/// the overlap ends, and in the next step after a collider is switched off, its object switched off or destroyed.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> m_colliders = new();
    private readonly List<Rigidbody> m_bodies = new();
    /// <summary>
    /// Pairs in contact, keyed by collider Ids with the lower first. An entry lasts from the first
    /// touching step until CollectEvents or Unregister removes it.
    /// </summary>
    private readonly Dictionary<(long, long), ContactPair> m_pairs = new();
    /// <summary>
    /// Pairs found touching in the current step, triggers included; rebuilt by FindContacts.
    /// m_solid is the part of it that goes to the solver.
    /// </summary>
    private readonly List<ContactPair> m_touching = new();
    private readonly List<ContactPair> m_solid = new();
    /// <summary>
    /// Pairs cut short by Unregister between steps. They wait here because their exits are raised
    /// with the next step's events.
    /// </summary>
    private readonly List<ContactPair> m_pendingExits = new();
    /// <summary>
    /// Scratch list of keys to delete, filled while m_pairs is enumerated and applied after the
    /// loop.
    /// </summary>
    private readonly List<(long, long)> m_ended = new();
    private readonly BroadPhase m_broadPhase = new();
    private readonly ContactSolver m_solver = new();
    /// <summary>
    /// Shared by FindContacts and Overlap. Each Collide call overwrites it, so a result has to be
    /// read before the next test.
    /// </summary>
    private readonly Manifold m_scratch = new();
    private readonly ContactEvents m_events;
    /// <summary>
    /// Grows whenever a collider registers or unregisters. RefreshMass compares it with a body's
    /// MassVersion to see whether the mass properties are out of date.
    /// </summary>
    private long m_colliderVersion;

    internal PhysicsWorld(World world)
    {
        World = world;
        m_events = new ContactEvents(world);
    }

    internal World World { get; }

    /// <summary>Physics steps run since the world started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Acceleration of gravity on bodies that use it; (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see trigger colliders when a call does not say; true unless changed.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Passes of the contact solver per step; more makes stacks stiffer.</summary>
    public int SolverIterations { get; set; } = 10;

    public LayerTable Layers { get; } = new();

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => m_colliders.Count;

    public int BodyCount => m_bodies.Count;

    /// <summary>Pairs touching at the end of the last step.</summary>
    public int ContactPairCount => m_pairs.Count;

    // ----- registration: colliders and bodies take part while enabled and active -----

    internal void Register(Collider c)
    {
        // A Slot of 0 or more means already registered, so a repeated call does nothing; -1 means
        // not in the list.
        if (c.Slot >= 0)
        {
            return;
        }
        c.Slot = m_colliders.Count;
        m_colliders.Add(c);
        // PlaceCollider compares against the stored shape in the next step, so one has to exist
        // from the start.
        c.Shape = c.BuildShape(c.Transform.Position, c.Transform.Rotation);
        c.ShapeMoved = true;
        m_colliderVersion++;
        c.AttachedRigidbody?.WakeUp();
    }

    /// <summary>
    /// Removes the collider, moves its contact pairs to the pending exits, and wakes the bodies
    /// involved so that anything resting on it can fall.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (c.Slot < 0)
        {
            return;
        }
        int slot = c.Slot;
        int last = m_colliders.Count - 1;
        // Fills the gap with the last collider instead of shifting the list: removing slot 1 of 5
        // moves the collider from slot 4 to slot 1. List order is therefore not creation order,
        // and code that needs that order compares Ids.
        m_colliders[slot] = m_colliders[last];
        m_colliders[slot].Slot = slot;
        m_colliders.RemoveAt(last);
        // Must come after the swap: when c is itself the last entry, the line that updates the
        // moved collider's Slot writes to c.
        c.Slot = -1;
        c.StepBody = null;
        m_colliderVersion++;
        m_ended.Clear();
        foreach (var (key, pair) in m_pairs)
        {
            if (pair.A == c || pair.B == c)
            {
                m_ended.Add(key);
                m_pendingExits.Add(pair);
                (pair.A == c ? pair.B : pair.A).AttachedRigidbody?.WakeUp();
            }
        }
        foreach (var key in m_ended)
        {
            m_pairs.Remove(key);
        }
        c.AttachedRigidbody?.WakeUp();
    }

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0)
        {
            return;
        }
        b.Slot = m_bodies.Count;
        m_bodies.Add(b);
        // Forgets the pose from an earlier registration; otherwise a kinematic body would derive a
        // huge velocity from the distance covered while it was off.
        b.HasWritten = false;
        // No collider version is negative, so this forces RefreshMass to do the full computation.
        b.MassVersion = -1;
        b.WakeUp();
    }

    /// <summary>
    /// Uses the same swap removal as for colliders. Colliders attached to the body count as having
    /// no body from the next PlaceCollider on, because its Slot is then negative.
    /// </summary>
    internal void Unregister(Rigidbody b)
    {
        if (b.Slot < 0)
        {
            return;
        }
        int slot = b.Slot;
        int last = m_bodies.Count - 1;
        m_bodies[slot] = m_bodies[last];
        m_bodies[slot].Slot = slot;
        m_bodies.RemoveAt(last);
        b.Slot = -1;
    }

    // ----- the step -----

    /// <summary>Moves bodies by one step of <paramref name="dt"/> scaled seconds and finds this step's contacts.</summary>
    internal void Simulate(float dt)
    {
        // Has to change before contacts are found: TouchStep is stamped with the new number, and a
        // pair still carrying an older one has ended.
        StepCount++;
        foreach (var b in m_bodies)
        {
            PrepareBody(b, dt);
        }
        foreach (var c in m_colliders)
        {
            PlaceCollider(c);
        }
        FindContacts();
        // Runs before the solver, so a sleeper that has just been hit is already awake when
        // contacts are solved and bodies advance.
        WakeTouchedSleepers();
        m_solid.Clear();
        foreach (var pair in m_touching)
        {
            // Pair objects are reused across steps, so last step's impulse is cleared, also for
            // triggers, which the solver does not see.
            pair.ImpulseOnB = Vector3.Zero;
            if (!pair.IsTrigger)
            {
                m_solid.Add(pair);
            }
        }
        m_solver.Solve(m_bodies, m_solid, dt, SolverIterations);
        foreach (var b in m_bodies)
        {
            Advance(b, dt);
        }
        // Events are only collected here. Callbacks run later from DispatchContacts, when none of
        // the loops over the lists above is active.
        CollectEvents();
    }

    /// <summary>Raises this step's trigger and collision callbacks.</summary>
    internal void DispatchContacts() => m_events.Dispatch();

    /// <summary>
    /// Brings one body up to date for the step: mass, pose and velocity. A dynamic body integrates
    /// its forces here but is moved later by Advance; a kinematic body is moved here. dt must be
    /// above 0, because kinematic velocities divide by it.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    private void PrepareBody(Rigidbody b, float dt)
    {
        // Comes first because the code below uses the ComOffset and InvInertiaLocal that it
        // writes.
        RefreshMass(b);
        var t = b.Transform;
        if (b.IsKinematic)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            var targetPos = b.PendingPosition ?? pos;
            var targetRot = b.PendingRotation ?? rot;
            if (b.PendingPosition.HasValue || b.PendingRotation.HasValue)
            {
                t.SetPositionAndRotation(targetPos, targetRot);
                // Reads the pose back, so that the velocity and the stored pose match what the
                // transform returns rather than what was requested.
                targetPos = t.Position;
                targetRot = t.Rotation;
            }
            var linear = Vector3.Zero;
            var angular = Vector3.Zero;
            if (b.HasWritten)
            {
                // Covers both requested targets and direct changes to the transform. Example: 0.1
                // units in a step of 0.02 seconds gives 5 units per second. A newly registered
                // body has no earlier pose and gets zero.
                linear = (targetPos - b.WrittenPosition) / dt;
                angular = AngularVelocityBetween(b.WrittenRotation, targetRot, dt);
            }
            b.SetVelocities(linear, angular);
            b.WrittenPosition = targetPos;
            b.WrittenRotation = targetRot;
            b.HasWritten = true;
            // Zero inverse mass and inertia act as infinite mass: contact impulses cannot change
            // this body's velocity.
            b.InvMass = 0f;
            b.InvInertiaWorld = Mat3.Zero;
            b.Orientation = targetRot;
            b.Com = targetPos + Vector3.Transform(b.ComOffset, targetRot);
            b.WakeUp();
        }
        else
        {
            if (b.PendingPosition.HasValue || b.PendingRotation.HasValue)
            {
                t.SetPositionAndRotation(b.PendingPosition ?? t.Position, b.PendingRotation ?? t.Rotation);
            }
            var pos = t.Position;
            var rot = t.Rotation;
            // WrittenPosition and WrittenRotation hold the pose Advance left behind, so a
            // difference means something else moved the body, including the pending move just
            // applied. A sleeping body then has to wake.
            if (b.HasWritten && (pos != b.WrittenPosition || rot != b.WrittenRotation))
            {
                b.WakeUp();
            }
            b.Orientation = rot;
            b.Com = pos + Vector3.Transform(b.ComOffset, rot);
            b.InvMass = 1f / b.Mass;
            // With rotation frozen the zero matrix turns any torque into no spin, both here and
            // wherever the inverse inertia is used.
            b.InvInertiaWorld = b.FreezeRotation ? Mat3.Zero : Mat3.RotatedDiagonal(rot, b.InvInertiaLocal);
            if (!b.IsSleeping)
            {
                var v = b.Velocity;
                var w = b.AngularVelocity;
                var accel = b.ForceAccum * b.InvMass;
                if (b.UseGravity)
                {
                    accel += Gravity;
                }
                v += accel * dt;
                w += b.InvInertiaWorld.Mul(b.TorqueAccum) * dt;
                // Dividing instead of subtracting means that strong drag slows a body but cannot
                // reverse it: speed 10 with drag 2 and dt 0.5 becomes 5. Negative drag counts as
                // 0.
                v /= 1f + MathF.Max(b.Drag, 0f) * dt;
                w /= 1f + MathF.Max(b.AngularDrag, 0f) * dt;
                b.SetVelocities(v, w);
            }
        }
        b.PendingPosition = null;
        b.PendingRotation = null;
        // Forces last for one step, and they are dropped for sleeping and kinematic bodies too.
        b.ClearAccumulators();
        // Saves the velocity after gravity and forces but before the solver changes it;
        // CollectEvents uses it for the speed at which a pair met.
        b.PreSolveVelocity = b.Velocity;
        b.PreSolveAngular = b.AngularVelocity;
    }

    /// <summary>
    /// Angular velocity, in radians per second around a world axis, that turns one rotation into
    /// the other within dt. A quarter turn in 0.02 seconds gives about 78.5.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        if (from == to)
        {
            // A third of the kinematic steps in traffic: the full sum below rounds to a residue under its threshold.
            return Vector3.Zero;
        }
        var dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negation are the same rotation; a positive W selects the turn of at
        // most 180 degrees.
        if (dq.W < 0f)
        {
            dq = -dq;
        }
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        // With almost no rotation the axis is undefined, and dividing by its length would amplify
        // rounding errors.
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return axis / sinHalf * (angle / dt);
    }

    /// <summary>
    /// Fixes the collider's shape, bounds and body for the rest of the step. A body that is not
    /// registered is ignored, which makes the collider static.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    private static void PlaceCollider(Collider c)
    {
        var body = c.AttachedRigidbody;
        c.StepBody = body is { Slot: >= 0 } ? body : null;
        var shape = c.BuildShape(c.Transform.Position, c.Transform.Rotation);
        // Must be worked out before the old shape is overwritten. It compares with the shape of
        // the last step, or with the one from registration.
        c.ShapeMoved = !shape.Equals(c.Shape);
        c.Shape = shape;
        c.ShapeBounds = shape.ComputeBounds();
    }

    /// <summary>
    /// Turns broad-phase candidates into this step's touching pairs. A known pair that is filtered
    /// out or found apart keeps its old TouchStep, and CollectEvents ends it for that reason.
    /// </summary>
    private void FindContacts()
    {
        m_touching.Clear();
        var candidates = m_broadPhase.FindPairs(m_colliders);
        foreach (var (i, j) in candidates)
        {
            var a = m_colliders[i];
            var b = m_colliders[j];
            // Orders the two by Id, so that the key, and which collider is A, do not depend on
            // list order, which changes when colliders are removed.
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
            }
            var bodyA = a.StepBody;
            var bodyB = b.StepBody;
            // Colliders of the same body move together and must not push against each other.
            if (bodyA != null && bodyA == bodyB)
            {
                continue;
            }
            bool trigger = a.IsTrigger || b.IsTrigger;
            // Two solid colliders without bodies cannot move each other. A trigger pair passes,
            // since it needs no body.
            if (!trigger && bodyA == null && bodyB == null)
            {
                continue;
            }
            if (!Layers.Collides(a.SceneObject.Layer, b.SceneObject.Layer))
            {
                continue;
            }
            var key = (a.Id, b.Id);
            m_pairs.TryGetValue(key, out var pair);
            // Demands contact in the step just before, so an older result is not reused. Skipping
            // the narrow phase here makes piles of sleeping bodies cheap.
            if (pair != null && pair.TouchStep == StepCount - 1 && IsResting(a) && IsResting(b))
            {
                // Nothing on either side moved: last step's contact still holds.
                pair.TouchStep = StepCount;
                m_touching.Add(pair);
                continue;
            }
            if (!Narrowphase.Collide(a.Shape, b.Shape, m_scratch))
            {
                continue;
            }
            if (pair == null)
            {
                pair = new ContactPair(a, b, trigger);
                m_pairs.Add(key, pair);
            }
            // Hands over the result now, because the next candidate overwrites m_scratch.
            pair.Update(m_scratch);
            pair.TouchStep = StepCount;
            m_touching.Add(pair);
        }
    }

    /// <summary>
    /// The shape test comes first, so a static collider or a sleeping body that was moved through
    /// its transform is tested again.
    /// </summary>
    private static bool IsResting(Collider c) => !c.ShapeMoved && (c.StepBody == null || c.StepBody.IsSleeping);

    /// <summary>A sleeping body touched by something awake and moving wakes up.</summary>
    private void WakeTouchedSleepers()
    {
        foreach (var pair in m_touching)
        {
            if (pair.IsTrigger)
            {
                continue;
            }
            var a = pair.A.StepBody;
            var b = pair.B.StepBody;
            if (a is { IsSleeping: true } && IsMoving(b))
            {
                a.WakeUp();
            }
            else if (b is { IsSleeping: true } && IsMoving(a))
            {
                b.WakeUp();
            }
        }
    }

    /// <summary>
    /// Being awake is not enough: the linear or angular speed must exceed the body's
    /// SleepThreshold. Bodies that are settling, and kinematic ones standing still, thus leave
    /// their neighbours asleep. Null, meaning a static collider, does not count as moving.
    /// </summary>
    private static bool IsMoving(Rigidbody? b)
    {
        if (b == null || b.IsSleeping)
        {
            return false;
        }
        float t = b.SleepThreshold;
        return b.Velocity.LengthSquared() > t * t || b.AngularVelocity.LengthSquared() > t * t;
    }

    /// <summary>
    /// Moves an awake dynamic body by the velocity the solver left, then decides whether it may
    /// fall asleep. Kinematic bodies were already moved in PrepareBody.
    /// </summary>
    private void Advance(Rigidbody b, float dt)
    {
        if (b.IsKinematic || b.IsSleeping)
        {
            return;
        }
        var v = b.Velocity;
        var w = b.AngularVelocity;
        float maxW = MathF.Max(b.MaxAngularVelocity, 0f);
        // The strict comparison keeps a zero vector away from Normalize, also when the limit
        // itself is 0.
        if (w.LengthSquared() > maxW * maxW)
        {
            w = Vector3.Normalize(w) * maxW;
            b.SetVelocities(v, w);
        }
        var com = b.Com + v * dt;
        var q = b.Orientation;
        if (!b.FreezeRotation && w != Vector3.Zero)
        {
            // First-order step of the rotation: q plus half of dt times w times q. The sum is no
            // longer of unit length, so the next line normalises it.
            var spin = new Quaternion(w * (0.5f * dt), 0f) * q;
            q = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
        }
        var t = b.Transform;
        // The body turns about its centre of mass, so the object's position follows from the new
        // centre minus the rotated offset.
        t.SetPositionAndRotation(com - Vector3.Transform(b.ComOffset, q), q);
        // Stored as read back from the transform, because PrepareBody compares exactly; any
        // rounding in the transform would otherwise look like an outside move and keep waking the
        // body.
        b.WrittenPosition = t.Position;
        b.WrittenRotation = t.Rotation;
        b.HasWritten = true;

        float thr = b.SleepThreshold;
        // Both speeds must stay under the threshold for SleepDelay seconds without a break; a
        // single faster step resets the count.
        if (v.LengthSquared() < thr * thr && w.LengthSquared() < thr * thr)
        {
            b.StillTime += dt;
            if (b.StillTime >= Rigidbody.SleepDelay)
            {
                b.Sleep();
            }
        }
        else
        {
            b.StillTime = 0f;
        }
    }

    /// <summary>
    /// Compares each pair's TouchStep with StepCount: a mismatch raises an exit, a match a stay,
    /// preceded by an enter if the pair is new. Pairs cut short by Unregister are added first, as
    /// they are no longer in m_pairs.
    /// </summary>
    private void CollectEvents()
    {
        m_events.BeginStep();
        foreach (var pair in m_pendingExits)
        {
            m_events.Add(ContactPhase.Exit, pair);
        }
        m_pendingExits.Clear();
        m_ended.Clear();
        foreach (var (key, pair) in m_pairs)
        {
            if (pair.TouchStep != StepCount)
            {
                m_ended.Add(key);
                m_events.Add(ContactPhase.Exit, pair);
                continue;
            }
            var va = pair.A.StepBody?.PreSolveVelocity ?? Vector3.Zero;
            var vb = pair.B.StepBody?.PreSolveVelocity ?? Vector3.Zero;
            // Velocity of B as seen from A before the solver acted; a collider without a body
            // counts as standing still.
            pair.RelativeVelocity = vb - va;
            if (pair.IsNew)
            {
                m_events.Add(ContactPhase.Enter, pair);
                pair.IsNew = false;
            }
            m_events.Add(ContactPhase.Stay, pair);
        }
        foreach (var key in m_ended)
        {
            m_pairs.Remove(key);
        }
        m_events.EndStep();
    }

    // ----- mass properties -----

    /// <summary>Recomputes centre of mass and inertia when the body's colliders may have changed.</summary>
    [MethodImpl(HotPath.Options)]
    internal void RefreshMass(Rigidbody b)
    {
        // The version covers the whole world, so registering any collider makes every body
        // recompute once.
        if (b.MassVersion == m_colliderVersion && b.MassVersion >= 0)
        {
            // Still needed when the shapes are unchanged, because Mass or FreezeRotation may have
            // been set since the last step.
            ApplyMass(b);
            return;
        }
        b.MassVersion = m_colliderVersion;
        var t = b.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        var origin = t.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int count = 0;
        WorldShape single = default;
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>())
        {
            // Leaves out colliders that are switched off, triggers, and those belonging to another
            // body further down the hierarchy.
            if (c.Slot < 0 || c.IsTrigger || c.AttachedRigidbody != b)
            {
                continue;
            }
            var shape = c.BuildShape(c.Transform.Position, c.Transform.Rotation);
            single = shape;
            count++;
            foreach (var p in ExtremePoints(shape))
            {
                // Puts the point in the body's frame with position and rotation removed but scale
                // kept, so sizes stay in world units.
                var local = Vector3.Transform(p - origin, inv);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        Vector3 size;
        Vector3 centre;
        if (count == 0)
        {
            // A body without solid colliders behaves like a cube of side 1 centred on its object,
            // so it can still turn.
            size = Vector3.One;
            centre = Vector3.Zero;
        }
        else
        {
            size = max - min;
            centre = (min + max) * 0.5f;
        }
        // Inertia of a solid box per unit of mass; ApplyMass multiplies the mass in. Example: size
        // (2, 1, 1) gives about 0.167 around X and 0.417 around Y and Z.
        var unit = new Vector3(
            (size.Y * size.Y + size.Z * size.Z) / 12f,
            (size.X * size.X + size.Z * size.Z) / 12f,
            (size.X * size.X + size.Y * size.Y) / 12f);
        if (count == 1 && single.Kind == ShapeKind.Sphere)
        {
            // A single sphere gets the exact solid-sphere value, two fifths of the squared radius,
            // instead of the box estimate.
            unit = new Vector3(0.4f * single.Radius * single.Radius);
        }
        var comOffset = b.CenterOfMassOverride is { } over ? over * t.LossyScale : centre;
        var d = centre - comOffset;
        // Parallel-axis rule: inertia grows when the centre of mass is set away from the shape's
        // centre. An offset of 1 along X adds 1 around Y and Z and nothing around X.
        unit += new Vector3(d.Y * d.Y + d.Z * d.Z, d.X * d.X + d.Z * d.Z, d.X * d.X + d.Y * d.Y);
        b.ComOffset = comOffset;
        // The floor keeps ApplyMass from dividing by zero for shapes without extent.
        b.UnitInertia = Vector3.Max(unit, new Vector3(1e-6f));
        ApplyMass(b);
    }

    private static void ApplyMass(Rigidbody b)
    {
        b.InvInertiaLocal = b.FreezeRotation ? Vector3.Zero : Vector3.One / (b.UnitInertia * b.Mass);
    }

    private static IEnumerable<Vector3> ExtremePoints(WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    var r = new Vector3(s.Radius);
                    yield return s.Center - r;
                    yield return s.Center + r;
                    break;
                }
            case ShapeKind.Capsule:
                {
                    var r = new Vector3(s.Radius);
                    yield return s.P0 - r;
                    yield return s.P0 + r;
                    yield return s.P1 - r;
                    yield return s.P1 + r;
                    break;
                }
            default:
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i choose the sign on X, Y and Z: i = 5 gives (1, -1,
                    // 1) times the half extents.
                    var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * s.HalfExtents;
                    yield return s.Center + Vector3.Transform(corner, s.Rotation);
                }
                break;
        }
    }

    // ----- queries: they place colliders where their objects stand now, not where the last step saw them -----

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Makes the direction unit length, so that t is a distance in world units whatever length
        // the caller passed.
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }
        bool found = false;
        float best = float.PositiveInfinity;
        foreach (var c in m_colliders)
        {
            if (!Queryable(c, layerMask, triggers))
            {
                continue;
            }
            // The shape stays local. Storing it in c.Shape would hide the move from PlaceCollider,
            // which detects moves by comparing with that field.
            var shape = c.BuildShape(c.Transform.Position, c.Transform.Rotation);
            if (RayTests.Cast(shape, origin, direction, maxDistance, out float t, out var normal) &&
                (t < best || (t == best && c.Id < hit.Collider.Id)))
            {
                best = t;
                hit = new RaycastHit(origin + direction * t, normal, t, c);
                found = true;
            }
        }
        return found;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!PrepareRay(ref direction, maxDistance))
        {
            return [];
        }
        var hits = new List<RaycastHit>();
        foreach (var c in m_colliders)
        {
            if (!Queryable(c, layerMask, triggers))
            {
                continue;
            }
            var shape = c.BuildShape(c.Transform.Position, c.Transform.Rotation);
            if (RayTests.Cast(shape, origin, direction, maxDistance, out float t, out var normal))
            {
                hits.Add(new RaycastHit(origin + direction * t, normal, t, c));
            }
        }
        // List.Sort does not keep the order of equal elements, so equal distances are decided by
        // Id, the same rule as in Raycast.
        hits.Sort(static (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.Id.CompareTo(y.Collider.Id));
        return hits.ToArray();
    }

    internal Collider[] Overlap(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        var found = new List<Collider>();
        var probeBounds = probe.ComputeBounds();
        foreach (var c in m_colliders)
        {
            if (!Queryable(c, layerMask, triggers))
            {
                continue;
            }
            var shape = c.BuildShape(c.Transform.Position, c.Transform.Rotation);
            // The bounds test is cheap and spares most distant colliders the exact one. Only the
            // yes or no is used; the contact left in m_scratch is ignored.
            if (shape.ComputeBounds().Intersects(probeBounds) && Narrowphase.Collide(probe, shape, m_scratch))
            {
                found.Add(c);
            }
        }
        found.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        return found.ToArray();
    }

    internal static bool ComputePenetration(Collider a, Vector3 posA, Quaternion rotA, Collider b, Vector3 posB, Quaternion rotB,
        out Vector3 direction, out float distance)
    {
        // Uses its own manifold, as a static method has no world and therefore no m_scratch.
        var m = new Manifold();
        if (!Narrowphase.Collide(a.BuildShape(posA, Quaternion.Normalize(rotA)), b.BuildShape(posB, Quaternion.Normalize(rotB)), m))
        {
            direction = Vector3.Zero;
            distance = 0f;
            return false;
        }
        // The normal points from A to B, so A has to move the opposite way to get free.
        direction = -m.Normal;
        distance = m.Penetration;
        return true;
    }

    /// <summary>
    /// Normalises the direction and returns false, which callers treat as no hit, for a direction
    /// of zero, infinite or NaN length and for a negative maxDistance. Writing the last test as a
    /// negated comparison also catches NaN; infinity is allowed.
    /// </summary>
    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len) || !(maxDistance >= 0f))
        {
            return false;
        }
        direction /= len;
        return true;
    }

    /// <summary>
    /// The collider's layer must be in the mask. For triggers an explicit Collide or Ignore from
    /// the call decides, and any other value falls back to the world's QueriesHitTriggers.
    /// </summary>
    private bool Queryable(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if ((layerMask & (1 << c.SceneObject.Layer)) == 0)
        {
            return false;
        }
        if (c.IsTrigger)
        {
            return triggers switch
            {
                QueryTriggerInteraction.Collide => true,
                QueryTriggerInteraction.Ignore => false,
                _ => QueriesHitTriggers,
            };
        }
        return true;
    }
}
