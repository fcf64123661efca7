using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A kinematic or static collider moved further than this in one step is placed, not driven
    private const float TeleportDistance = 10f;
    private const float TeleportAngle = 2.1f;
    private static readonly float TeleportCosHalfAngle = MathF.Cos(TeleportAngle / 2f);

    // A body parented to a moving group keeps being carried this many steps after its last touch (small hops)
    private const long RideGraceSteps = 15;

    // Sized up front so a busy moment of a level does not grow them in the middle of play
    private HashSet<TriggerPair> _overlaps = new(64);
    private HashSet<TriggerPair> _lastOverlaps = new(64);
    private readonly List<TriggerPair> _scratch = new(16);
    private readonly List<ContactEvent> _events = new(64);
    private readonly HashSet<(ulong, ulong)> _newContacts = new(64);
    private readonly List<IDynamicTreeProxy> _query = new(64);
    private int _sensingKinematics;
    private JBody? _surfaceBody;

    /// <summary>One physics step: carry moved transforms in, step Jitter, write bodies back, find trigger changes.</summary>
    internal void Simulate(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        SyncStatics(dt);
        List<RigidBody> bodies = _bodies;
        // Kinematic bodies first: a body riding one takes up the motion it is given for this very step
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsKinematic) BeforeKinematicStep(bodies[i], dt);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsKinematic) BeforeDynamicStep(bodies[i], dt);
        }

        _filter.Overlaps = _overlaps;
        _newContacts.Clear();
        _world.Step(dt, false);
        StepCount++;

        // Kinematic bodies land first, so a body riding one writes its pose under the parent's new placement
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsKinematic) AfterKinematicStep(bodies[i]);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsKinematic) AfterDynamicStep(bodies[i], dt);
        }
        if (_unstepped.Count > 0)
        {
            foreach (BodyEntry e in _unstepped) e.Stepped = true;
            _unstepped.Clear();
        }
        if (_sensingKinematics > 0) SenseNonDynamicOverlaps();
        CompareOverlaps();
    }

    // ---- Carrying transforms in ----

    private void SyncStatics(float dt)
    {
        if (_dirty.Count > 0)
        {
            foreach (TransformWatch w in _dirty)
            {
                w.Dirty = false;
                foreach (BodyEntry e in w.Entries)
                {
                    if (e.PendingChange) continue;
                    e.PendingChange = true;
                    _changed.Add(e);
                }
            }
            _dirty.Clear();
        }

        List<BodyEntry> moving = _moving;
        for (int i = 0; i < moving.Count; i++)
        {
            // Kept for a body that starts riding this collider's parent: the motion of the last step
            BodyEntry e = moving[i];
            e.LastVelocity = e.Body.Velocity;
            e.LastSpin = e.Body.AngularVelocity;
        }

        if (_changed.Count > 0)
        {
            foreach (BodyEntry e in _changed)
            {
                e.PendingChange = false;
                if (e.StaticIndex >= 0) ApplyStaticChange(e);
            }
            _changed.Clear();
        }

        for (int i = moving.Count - 1; i >= 0; i--)
        {
            BodyEntry e = moving[i];
            if (Drive(e.Body, e.TargetPosition, e.TargetRotation, dt)) continue;
            e.Moving = false;
            e.StoppedAtStep = StepCount;
            moving[i] = moving[^1];
            moving.RemoveAt(moving.Count - 1);
        }
    }

    /// <summary>A static collider's transform (or a parent) changed: place it, or drive it there by velocity.</summary>
    private void ApplyStaticChange(BodyEntry e)
    {
        Collider c = e.Colliders[0];
        Transform t = c.Transform;
        if (!ChainMatches(e, t))
        {
            Unwatch(e);
            Watch(e, t);
        }
        Vector3 scale = t.LossyScale;
        if (scale != c.BuiltScale) RescaleStatic(e, c, scale);
        e.TargetPosition = t.TransformPoint(c.Center);
        e.TargetRotation = t.Rotation;
        JBody body = e.Body;
        if (!e.Stepped || IsJump(body, e.TargetPosition, e.TargetRotation))
        {
            // Placed before it ever took part in a step, or moved too far to be a motion: put it there
            body.Position = e.TargetPosition;
            body.Orientation = e.TargetRotation;
            if (e.Moving)
            {
                e.Moving = false;
                e.StoppedAtStep = StepCount;
                _moving.Remove(e);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        // Moved by code or by its parent: from now on it is driven by velocity so it pushes and carries
        if (!e.Driven)
        {
            body.MotionType = MotionType.Kinematic;
            e.Driven = true;
        }
        if (!e.Moving)
        {
            e.LastVelocity = Vector3.Zero;
            e.LastSpin = Vector3.Zero;
            e.Moving = true;
            _moving.Add(e);
        }
    }

    private static bool IsJump(JBody body, Vector3 position, Quaternion rotation) =>
        Vector3.DistanceSquared(body.Position, position) > TeleportDistance * TeleportDistance
        || MathF.Abs(Quaternion.Dot(body.Orientation, rotation)) < TeleportCosHalfAngle;

    /// <summary>Sets a kinematic body's velocities so it reaches the pose at the end of the step; false when it is there already.</summary>
    private static bool Drive(JBody body, Vector3 position, Quaternion rotation, float dt) =>
        Drive(body, body.Position, body.Orientation, position, rotation, dt);

    private static bool Drive(JBody body, Vector3 current, Quaternion turn, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 delta = position - current;
        Vector3 spin = PhysicsMath.AngularVelocity(turn, rotation, dt);
        bool moving = delta.LengthSquared() > 1e-10f || spin.LengthSquared() * dt * dt > 1e-10f;
        Vector3 velocity = moving ? delta / dt : Vector3.Zero;
        if (!moving) spin = Vector3.Zero;
        if ((Vector3)body.Velocity != velocity) body.Velocity = velocity;
        if ((Vector3)body.AngularVelocity != spin) body.AngularVelocity = spin;
        return moving;
    }

    private void BeforeKinematicStep(RigidBody rb, float dt)
    {
        BodyEntry entry = rb.Entry!;
        JBody body = entry.Body;
        Transform t = rb.Transform;
        if (!rb.Stepped)
        {
            // Decided at the body's first step, when its object's components are in place
            bool senses = ContactListeners.Has(rb.SceneObject, ContactListeners.Entered | ContactListeners.Left);
            if (senses != entry.SensesNonDynamic) _sensingKinematics += senses ? 1 : -1;
            entry.SensesNonDynamic = senses;
        }
        Vector3 current = body.Position;
        Quaternion turn = body.Orientation;
        long stamp = PhysicsMath.Stamp(t);
        if (!rb.Stepped || stamp != rb.SyncedStamp || !ReferenceEquals(t.Parent, rb.SyncedParent))
        {
            rb.SyncedStamp = stamp;
            rb.SyncedParent = t.Parent;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            rb.KinematicTargetPosition = position;
            rb.KinematicTargetRotation = rotation;
            if (!rb.Stepped || Vector3.DistanceSquared(current, position) > TeleportDistance * TeleportDistance
                || MathF.Abs(Quaternion.Dot(turn, rotation)) < TeleportCosHalfAngle)
            {
                body.Position = position;
                body.Orientation = rotation;
                rb.Position = current = position;
                rb.Rotation = turn = rotation;
            }
        }
        if (rb.HasMovePosition) rb.KinematicTargetPosition = rb.MoveTargetPosition;
        if (rb.HasMoveRotation) rb.KinematicTargetRotation = rb.MoveTargetRotation;
        rb.PendingAcceleration = Vector3.Zero;
        rb.PendingAngularAcceleration = Vector3.Zero;
        rb.PreviousPosition = current;
        rb.PreviousRotation = turn;
        rb.LastStepVelocity = body.Velocity;
        rb.LastStepSpin = body.AngularVelocity;
        Drive(body, current, turn, rb.KinematicTargetPosition, rb.KinematicTargetRotation, dt);
    }

    private static void AfterKinematicStep(RigidBody rb)
    {
        JBody body = rb.Entry!.Body;
        rb.Position = body.Position;
        rb.Rotation = body.Orientation;
        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            // A move lands the transform exactly on its target
            Transform t = rb.Transform;
            if (rb.HasMovePosition) t.Position = rb.KinematicTargetPosition;
            if (rb.HasMoveRotation) t.Rotation = rb.KinematicTargetRotation;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            rb.SyncedStamp = PhysicsMath.Stamp(t);
        }
        rb.SyncedVersion = rb.Transform.Version;
        rb.Stepped = true;
    }

    private void BeforeDynamicStep(RigidBody rb, float dt)
    {
        BodyEntry entry = rb.Entry!;
        JBody body = entry.Body;
        Transform t = rb.Transform;
        if (!rb.Stepped || t.Version != rb.SyncedVersion)
        {
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            if (!PhysicsMath.SamePose(position, rotation, body.Position, body.Orientation))
            {
                // Moved by code: a teleport (velocities stay as the code left them)
                body.Position = position;
                body.Orientation = rotation;
                rb.Position = position;
                rb.Rotation = rotation;
            }
            rb.SyncedVersion = t.Version;
        }

        CarryWithParent(rb, body, t, dt);

        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            if (rb.HasMovePosition) body.Velocity = (rb.MoveTargetPosition - (Vector3)body.Position) / dt;
            if (rb.HasMoveRotation) body.AngularVelocity = PhysicsMath.AngularVelocity(body.Orientation, rb.MoveTargetRotation, dt);
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }
        if (rb.PendingAcceleration != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + rb.PendingAcceleration * dt;
            rb.PendingAcceleration = Vector3.Zero;
        }
        if (rb.PendingAngularAcceleration != Vector3.Zero)
        {
            body.AngularVelocity = (Vector3)body.AngularVelocity + rb.PendingAngularAcceleration * dt;
            rb.PendingAngularAcceleration = Vector3.Zero;
        }
        rb.PreviousPosition = body.Position;
        rb.PreviousRotation = body.Orientation;
    }

    /// <summary>A body under a moving parent takes up the change of the parent's surface velocity where the body is.</summary>
    private void CarryWithParent(RigidBody rb, JBody body, Transform t, float dt)
    {
        Transform? parent = t.Parent;
        if (!ReferenceEquals(parent, rb.TrackedParent))
        {
            // Newly parented: the parent's current motion is the one its moving colliders had in the last step
            rb.TrackedParent = parent;
            rb.LastRideStep = parent is not null && TouchesColliderUnder(body, parent) ? StepCount : long.MinValue / 2;
            rb.RideVelocity = Vector3.Zero;
            if (parent is null) return;
            if (KinematicMover(parent) is { } mover)
            {
                // A kinematic parent: carried from this step on, from the motion it had in the last one
                rb.ParentPreviousPosition = mover.PreviousPosition;
                rb.ParentPreviousRotation = mover.PreviousRotation;
                rb.ParentSurfaceVelocity = mover.LastStepVelocity + Vector3.Cross(mover.LastStepSpin, (Vector3)body.Position - mover.PreviousPosition);
            }
            else
            {
                rb.ParentPreviousPosition = parent.Position;
                rb.ParentPreviousRotation = parent.Rotation;
                rb.ParentSurfaceVelocity = SurfaceVelocityOfColliders(parent, body.Position);
                return;
            }
        }
        if (parent is null)
        {
            rb.RideVelocity = Vector3.Zero;
            return;
        }
        // Where the parent stands after this step: a kinematic parent's target (its transform follows only after
        // the step), otherwise its transform, toward which its colliders are driven in this step
        Vector3 parentPosition;
        Quaternion parentRotation;
        if (KinematicMover(parent) is { } driven)
        {
            parentPosition = driven.KinematicTargetPosition;
            parentRotation = driven.KinematicTargetRotation;
        }
        else
        {
            parentPosition = parent.Position;
            parentRotation = parent.Rotation;
        }
        Vector3 linear = (parentPosition - rb.ParentPreviousPosition) / dt;
        Vector3 angular = PhysicsMath.AngularVelocity(rb.ParentPreviousRotation, parentRotation, dt);
        Vector3 surface = linear + Vector3.Cross(angular, (Vector3)body.Position - parentPosition);
        Vector3 change = surface - rb.ParentSurfaceVelocity;
        // Only a body riding the parent (touching something under it now or a moment ago) is carried
        if (TouchesColliderUnder(body, parent)) rb.LastRideStep = StepCount;
        bool riding = StepCount - rb.LastRideStep <= RideGraceSteps;
        if (riding && change.LengthSquared() > 1e-12f)
        {
            body.Velocity = (Vector3)body.Velocity + change;
            if (!body.IsActive) body.SetActivationState(true);
        }
        // Drag then slows the body relative to what it rides, as the air moves with the platform
        rb.RideVelocity = riding ? surface : Vector3.Zero;
        rb.ParentSurfaceVelocity = surface;
        rb.ParentPreviousPosition = parentPosition;
        rb.ParentPreviousRotation = parentRotation;
    }

    private static RigidBody? KinematicMover(Transform parent) =>
        parent.SceneObject.GetComponent<RigidBody>() is { IsKinematic: true, Entry: not null } mover ? mover : null;

    private static bool TouchesColliderUnder(JBody body, Transform parent)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            JBody other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not BodyEntry entry) continue;
            List<Collider> colliders = entry.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].Transform.IsChildOf(parent)) return true;
            }
        }
        return false;
    }

    /// <summary>Velocity at a point of the first moving collider under <paramref name="parent"/>; zero when none of them moves.</summary>
    private Vector3 SurfaceVelocityOfColliders(Transform parent, Vector3 point)
    {
        foreach (Collider c in parent.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.Entry is not { } e || e.Owner is not null || !(e.Moving || e.StoppedAtStep == StepCount)) continue;
            return e.LastVelocity + Vector3.Cross(e.LastSpin, point - (Vector3)e.Body.Position);
        }
        return Vector3.Zero;
    }

    private void AfterDynamicStep(RigidBody rb, float dt)
    {
        JBody body = rb.Entry!.Body;
        Transform t = rb.Transform;
        bool active = body.IsActive;
        if (active)
        {
            KeepOnFixedSurface(rb, body);
            if (rb.Drag > 0f)
            {
                Vector3 ride = rb.RideVelocity;
                body.Velocity = ride + ((Vector3)body.Velocity - ride) * (1f / (1f + rb.Drag * dt));
            }
            Vector3 spin = body.AngularVelocity;
            if (rb.AngularDrag > 0f) spin *= 1f / (1f + rb.AngularDrag * dt);
            float speed = spin.Length();
            if (speed > rb.MaxAngularVelocity) spin *= rb.MaxAngularVelocity / speed;
            body.AngularVelocity = spin;
        }
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        rb.Position = position;
        rb.Rotation = rotation;
        if (active || t.Parent is not null || !rb.Stepped)
        {
            t.SetPositionAndRotation(position, rotation);
        }
        rb.SyncedVersion = t.Version;
        rb.Stepped = true;
    }

    /// <summary>
    /// Puts a body whose centre went through the surface of a fixed collider in this step back on that surface.
    /// </summary>
    /// <remarks>
    /// A body squeezed between a kinematic mover and a fixed collider (a pendulum's bob coming down on the ball on a deck)
    /// cannot be solved: the mover wins and presses the body into the fixed collider, and through it when the squeeze
    /// lasts. A centre never crosses a solid surface otherwise, so the crossing is undone along the surface's normal and
    /// the motion into the surface is dropped; the body leaves the squeeze along the surface.
    /// </remarks>
    private void KeepOnFixedSurface(RigidBody rb, JBody body)
    {
        Vector3 from = rb.PreviousPosition;
        Vector3 to = body.Position;
        Vector3 path = to - from;
        float length = path.Length();
        if (length < 1e-5f) return;
        // Free of movers, only a body faster than half its size per step can get its centre through a surface
        bool pressed = PressedByMover(body);
        if (!pressed && length < 0.5f * ExtentAlong(body, Vector3.Zero)) return;
        // Pressed by a mover, the body may sink into a fixed surface by no more than half its reach
        float reach = pressed ? 0.5f * ExtentAlong(body, -path / length) : 0f;
        float span = (length + reach) / length;
        _surfaceBody = body;
        bool found = _world.DynamicTree.RayCast(from, path * span, 1f, _fixedFilter, null, out IDynamicTreeProxy? _, out JVector hitNormal, out float lambda);
        _surfaceBody = null;
        Vector3 normal = hitNormal;
        // A centre already inside (lambda 0, no normal) is left to the contacts
        if (!found || !(lambda > 0f) || normal.LengthSquared() < 0.25f) return;
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(path, normal) >= 0f) return;
        Vector3 surface = from + path * span * lambda;
        float lift = Vector3.Dot(surface - to, normal) + ExtentAlong(body, normal);
        if (lift <= 0f) return;
        body.Position = to + normal * lift;
        Vector3 velocity = body.Velocity;
        float into = Vector3.Dot(velocity, normal);
        if (into < 0f) body.Velocity = velocity - normal * into;
    }

    private static bool PressedByMover(JBody body)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            JBody other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Kinematic) return true;
        }
        return false;
    }

    /// <summary>How far the body's shapes reach from its centre, at least, measured on their world boxes (a sphere's radius).</summary>
    private static float ExtentAlong(JBody body, Vector3 normal)
    {
        float reach = 0f;
        Vector3 centre = body.Position;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            Vector3 half = ((Vector3)box.Max - (Vector3)box.Min) * 0.5f;
            Vector3 middle = ((Vector3)box.Max + (Vector3)box.Min) * 0.5f;
            float shortest = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
            reach = MathF.Max(reach, shortest - Vector3.Dot(middle - centre, normal));
        }
        return reach;
    }

    private bool AcceptFixedSurface(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyEntry entry) return false;
        if (ReferenceEquals(shape.RigidBody, _surfaceBody) || entry.Body.MotionType != MotionType.Static) return false;
        Collider? c = entry.ColliderOf(shape);
        return c is not null && !c.IsTrigger;
    }

    // ---- Contacts ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        ArbiterKey key = data.Key;
        // Both bodies of a pair raise the event when both are rigid bodies; keep one
        if (!_newContacts.Add((key.Key1, key.Key2))) return;
        if (arbiter.Body1.Tag is not BodyEntry e1 || arbiter.Body2.Tag is not BodyEntry e2) return;
        Collider? a = e1.ColliderOfShapeId(key.Key1) ?? e1.ColliderOfShapeId(key.Key2);
        Collider? b = e2.ColliderOfShapeId(key.Key2) ?? e2.ColliderOfShapeId(key.Key1);
        if (a is null || b is null) return;
        _events.Add(new ContactEvent(ContactKind.Collided, a, b));
    }

    private void CompareOverlaps()
    {
        HashSet<TriggerPair> now = _overlaps;
        HashSet<TriggerPair> before = _lastOverlaps;
        foreach (TriggerPair p in before)
        {
            if (now.Contains(p)) continue;
            // Jitter skips pairs at rest (a sleeping ball is still inside) and, for a step, pairs just woken
            if ((IsResting(p.Trigger) && IsResting(p.Other)) || StillOverlapping(p.Trigger, p.Other))
            {
                now.Add(p);
                continue;
            }
            _events.Add(new ContactEvent(ContactKind.TriggerLeft, p.Trigger, p.Other));
        }
        foreach (TriggerPair p in now)
        {
            if (!before.Contains(p)) _events.Add(new ContactEvent(ContactKind.TriggerEntered, p.Trigger, p.Other));
        }
        before.Clear();
        _lastOverlaps = now;
        _overlaps = before;
    }

    /// <summary>Trigger overlaps between a kinematic body with trigger handlers and static or kinematic colliders (a prop reaching its end marker).</summary>
    private void SenseNonDynamicOverlaps()
    {
        List<RigidBody> bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            BodyEntry entry = bodies[i].Entry!;
            if (!entry.SensesNonDynamic || entry.Body.MotionType != MotionType.Kinematic) continue;
            List<Collider> colliders = entry.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                Collider c = colliders[k];
                if (c.Shape is not { } shape) continue;
                _query.Clear();
                JBoundingBox box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_query, box);
                foreach (IDynamicTreeProxy proxy in _query)
                {
                    if (proxy is not RigidBodyShape otherShape || otherShape.RigidBody.Tag is not BodyEntry other) continue;
                    if (ReferenceEquals(other, entry) || other.Body.MotionType == MotionType.Dynamic) continue;
                    Collider? o = other.ColliderOf(otherShape);
                    if (o is null || !(c.IsTrigger || o.IsTrigger)) continue;
                    if (StillOverlapping(c, o)) _overlaps.Add(TriggerPair.Of(c, o));
                }
            }
        }
    }

    private static bool IsResting(Collider c) => c.Entry is not { } e || !e.Body.IsActive;

    private static bool StillOverlapping(Collider a, Collider b)
    {
        if (a.Shape is not { } sa || b.Shape is not { } sb || a.Entry is not { } ea || b.Entry is not { } eb) return false;
        JBoundingBox boxA = sa.WorldBoundingBox, boxB = sb.WorldBoundingBox;
        if (JBoundingBox.Disjoint(boxA, boxB)) return false;
        JQuaternion turnA = ea.Body.Orientation, turnB = eb.Body.Orientation;
        JVector placeA = ea.Body.Position, placeB = eb.Body.Position;
        return NarrowPhase.Overlap(sa, sb, turnA, turnB, placeA, placeB);
    }

    /// <summary>Forgets every overlap of a collider that leaves (or stops being a trigger), so it gives no further notifications.</summary>
    private void DropOverlaps(Collider c)
    {
        if (_lastOverlaps.Count == 0) return;
        _scratch.Clear();
        foreach (TriggerPair p in _lastOverlaps)
        {
            if (p.Involves(c)) _scratch.Add(p);
        }
        foreach (TriggerPair p in _scratch) _lastOverlaps.Remove(p);
        _scratch.Clear();
    }

    /// <summary>Hands this step's trigger and collision notifications to the components, in the order they were found.</summary>
    internal void DispatchContacts()
    {
        if (_events.Count == 0) return;
        Lifecycle lifecycle = _runtime.Lifecycle;
        for (int i = 0; i < _events.Count; i++)
        {
            ContactEvent ev = _events[i];
            Collider a = ev.A, b = ev.B;
            // A collider that left (or a trigger made solid) since the step gives nothing more
            if (!a.IsRegistered || !b.IsRegistered) continue;
            SceneObject? aBody = a.AttachedRigidBody?.SceneObject;
            SceneObject? bBody = b.AttachedRigidBody?.SceneObject;
            switch (ev.Kind)
            {
                case ContactKind.TriggerEntered:
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    SendEntered(lifecycle, a.SceneObject, b);
                    if (aBody is not null && aBody != a.SceneObject) SendEntered(lifecycle, aBody, b);
                    SendEntered(lifecycle, b.SceneObject, a);
                    if (bBody is not null && bBody != b.SceneObject) SendEntered(lifecycle, bBody, a);
                    break;
                case ContactKind.TriggerLeft:
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    SendLeft(lifecycle, a.SceneObject, b);
                    if (aBody is not null && aBody != a.SceneObject) SendLeft(lifecycle, aBody, b);
                    SendLeft(lifecycle, b.SceneObject, a);
                    if (bBody is not null && bBody != b.SceneObject) SendLeft(lifecycle, bBody, a);
                    break;
                case ContactKind.Collided:
                    SendCollided(lifecycle, a.SceneObject, b);
                    if (aBody is not null && aBody != a.SceneObject) SendCollided(lifecycle, aBody, b);
                    SendCollided(lifecycle, b.SceneObject, a);
                    if (bBody is not null && bBody != b.SceneObject) SendCollided(lifecycle, bBody, a);
                    break;
            }
        }
        _events.Clear();
    }

    private void SendEntered(Lifecycle lifecycle, SceneObject target, Collider other)
    {
        if (!ContactListeners.Has(target, ContactListeners.Entered)) return;
        NotificationCount++;
        lifecycle.SendTriggerEntered(target, other);
    }

    private void SendLeft(Lifecycle lifecycle, SceneObject target, Collider other)
    {
        if (!ContactListeners.Has(target, ContactListeners.Left)) return;
        NotificationCount++;
        lifecycle.SendTriggerLeft(target, other);
    }

    private void SendCollided(Lifecycle lifecycle, SceneObject target, Collider other)
    {
        if (!ContactListeners.Has(target, ContactListeners.Collided)) return;
        NotificationCount++;
        lifecycle.SendCollided(target, new Collision(other));
    }
}
