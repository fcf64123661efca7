/*
 * Turns what a physics step found touching into notifications for components. OnBeginCollide
 * queues new solid contacts, while trigger pairs gather in _overlaps, partly from
 * SenseNonDynamicOverlaps, which must run before CompareOverlaps. That method compares the set
 * with _lastOverlaps, queues the enters and leaves, and swaps the two sets. DispatchContacts later
 * drains the shared _events queue, checking each collider again because it may have left in the
 * meantime.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Physics;

// Contacts: trigger enters and leaves and new solid contacts found in the step, handed to the components after it
public sealed partial class PhysicsWorld
{
    // Sized up front so a busy moment of a level does not grow them in the middle of play
    private HashSet<TriggerPair> _overlaps = new(64);
    /// <summary>
    /// Pairs that counted as overlapping at the last comparison; DropOverlaps edits this set so
    /// that a departed collider is not reported as leaving.
    /// </summary>
    private HashSet<TriggerPair> _lastOverlaps = new(64);
    /// <summary>
    /// Holds the pairs DropOverlaps will remove, so the set is not changed while it is being
    /// enumerated.
    /// </summary>
    private readonly List<TriggerPair> _scratch = new(16);
    private readonly List<ContactEvent> _events = new(64);
    private readonly HashSet<(ulong, ulong)> _newContacts = new(64);
    private readonly List<IDynamicTreeProxy> _query = new(64);
    private int _sensingKinematics;
    /// <summary>
    /// Kept in a field so AddBody and RemoveBody subscribe and unsubscribe the same delegate.
    /// </summary>
    private readonly Action<Arbiter> _beginCollide;

    /// <summary>
    /// Only queues an event, so no component code runs from inside the Jitter callback. AddBody
    /// subscribes rigid bodies alone, so static colliders raise nothing themselves.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        ArbiterKey key = data.Key;
        // Both bodies of a pair raise the event when both are rigid bodies; keep one
        if (!_newContacts.Add((key.Key1, key.Key2))) return;
        if (arbiter.Body1.Tag is not BodyEntry e1 || arbiter.Body2.Tag is not BodyEntry e2) return;
        // The key's shape ids need not follow the order of the bodies, so both are tried. With
        // Key1 = 12, Key2 = 7 and shape 7 on Body1, the first lookup gives null and the second
        // finds the collider.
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
            // Present in both sets means still inside, which gives no event.
            if (now.Contains(p)) continue;
            // Jitter skips pairs at rest (a sleeping ball is still inside) and, for a step, pairs just woken
            if ((IsResting(p.Trigger) && IsResting(p.Other)) || StillOverlapping(p.Trigger, p.Other))
            {
                // A kept pair goes into the current set, otherwise the next comparison would no
                // longer know it and would report a fresh enter.
                now.Add(p);
                continue;
            }
            _events.Add(new ContactEvent(ContactKind.TriggerLeft, p.Trigger, p.Other));
        }
        // With before = {P, Q} and now = {Q, R}, and P truly apart, P is queued as left, then R as
        // entered, and Q stays silent.
        foreach (TriggerPair p in now)
        {
            if (!before.Contains(p)) _events.Add(new ContactEvent(ContactKind.TriggerEntered, p.Trigger, p.Other));
        }
        // The two sets trade places, so the emptied one gathers the next overlaps without a new
        // allocation.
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
            // Entry is set here because AddBody assigns it before listing the body, and RemoveBody
            // unlists the body before clearing it.
            BodyEntry entry = bodies[i].Entry!;
            if (!entry.SensesNonDynamic || entry.Body.MotionType != MotionType.Kinematic) continue;
            List<Collider> colliders = entry.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                Collider c = colliders[k];
                if (c.Shape is not { } shape) continue;
                _query.Clear();
                JBoundingBox box = shape.WorldBoundingBox;
                // The tree compares bounding boxes only, so its results are candidates;
                // StillOverlapping below decides on the real shapes.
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

    /// <summary>
    /// A collider without an entry counts as resting.
    /// </summary>
    private static bool IsResting(Collider c) => c.Entry is not { } e || !e.Body.IsActive;

    /// <summary>
    /// Tests the poses the bodies have now, with the cheap box check first. A parked collider keeps
    /// its Shape but has no Entry, so it never overlaps.
    /// </summary>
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
        // Events already queued stay in _events; DispatchContacts filters those. A collider that
        // returns while still inside is reported as entering again, since its pair is gone from
        // here.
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
        // Count is read on every pass, so an event queued by a handler during the loop is also
        // delivered before the list is cleared.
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
                    // A collider on a child object also notifies its rigid body's object; the
                    // comparison prevents telling the same object twice when both sit together.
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
        // Objects without a matching handler are skipped before counting, so NotificationCount
        // covers only notifications passed to the lifecycle.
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
