using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

// Joining and leaving: rigid bodies and colliders enter the Jitter world when enabled and leave it when disabled
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Entry is not null) return;
        Transform t = rb.Transform;
        JBody body = _world.CreateRigidBody();
        body.Damping = (0f, 0f);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.AffectedByGravity = rb.UseGravity;
        ContactRoom.Reserve(body, ContactRoom.Moving);
        var entry = new BodyEntry(body, rb);
        rb.Entry = entry;
        entry.ApplyMotionType();
        rb.Stepped = false;
        rb.Ride.Reset();
        rb.Position = rb.PreviousPosition = t.Position;
        rb.Rotation = rb.PreviousRotation = t.Rotation;

        // Colliders already in the world on this object and below it (up to the next rigid body) now move with it
        foreach (Collider c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c.IsRegistered || NearestRigidBody(c) != rb) continue;
            Detach(c);
            Attach(entry, c);
        }
        entry.RefreshFlags();
        entry.ApplyMass();
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        body.BeginCollide += _beginCollide;
        _bodies.Add(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        BodyEntry? entry = rb.Entry;
        if (entry is null) return;
        _bodies.Remove(rb);
        if (entry.SensesNonDynamic) _sensingKinematics--;
        rb.Entry = null;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        Collider[] carried = entry.Colliders.ToArray();
        foreach (Collider c in carried)
        {
            c.Entry = null;
            c.Shape = null;
        }
        if (!_disposed)
        {
            entry.Body.BeginCollide -= _beginCollide;
            _world.Remove(entry.Body);
        }
        // Colliders that stay enabled fall back to static (or to a rigid body further up); none of an object being destroyed
        foreach (Collider c in carried)
        {
            if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsBeingDestroyed) AddCollider(c);
            else DropOverlaps(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.IsRegistered) return;
        RigidBody? owner = NearestRigidBody(c);
        if (owner?.Entry is { } entry)
        {
            ReleaseParked(c);
            Attach(entry, c);
            entry.RefreshFlags();
            entry.ApplyMass();
        }
        else if (c.Parked is { } parked)
        {
            Unpark(c, parked);
        }
        else
        {
            CreateStatic(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        DropOverlaps(c);
        if (c.Entry is { Owner: null } entry && !_disposed && !c.SceneObject.IsBeingDestroyed) Park(c, entry);
        else if (c.IsRegistered) Detach(c);
    }

    /// <summary>
    /// A static collider switched off keeps its body, shapeless and out of every list, for when it is switched on
    /// again (markers, checkpoints, pickups): coming back then costs no new body, shape or watch, so no garbage.
    /// </summary>
    private void Park(Collider c, BodyEntry entry)
    {
        TakeOutOfLists(entry);
        JBody body = entry.Body;
        if (c.Shape is not null) body.RemoveShape(c.Shape);
        if (entry.Driven)
        {
            // Back to a still static body, as a new one starts
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
            entry.Driven = false;
        }
        // The transform watch stays: a parked entry is skipped by the sync and placed afresh when it comes back
        c.Entry = null;
        c.Parked = entry;
    }

    /// <summary>Brings a parked static collider back as a fresh one would be: placed where its transform is now, not yet stepped.</summary>
    private void Unpark(Collider c, BodyEntry entry)
    {
        c.Parked = null;
        Transform t = c.Transform;
        if (!ChainMatches(entry, t))
        {
            Unwatch(entry);
            Watch(entry, t);
        }
        Vector3 scale = t.LossyScale;
        if (c.Shape is null || scale != c.BuiltScale)
        {
            c.Shape = c.CreateShape(scale);
            c.BuiltScale = scale;
        }
        JBody body = entry.Body;
        body.Position = t.TransformPoint(c.Center);
        body.Orientation = t.Rotation;
        body.AddShape(c.Shape);
        entry.TargetPosition = body.Position;
        entry.TargetRotation = body.Orientation;
        entry.LastVelocity = Vector3.Zero;
        entry.LastSpin = Vector3.Zero;
        entry.StoppedAtStep = -1;
        entry.Stepped = false;
        c.Entry = entry;
        entry.RefreshFlags();
        entry.StaticIndex = _statics.Count;
        _statics.Add(entry);
        _unstepped.Add(entry);
    }

    /// <summary>Lets a parked collider's body go for good (destroyed, resized, or joining a rigid body).</summary>
    internal void ReleaseParked(Collider c)
    {
        if (c.Parked is not { } entry) return;
        c.Parked = null;
        c.Shape = null;
        Unwatch(entry);
        if (entry.PendingChange)
        {
            entry.PendingChange = false;
            _changed.Remove(entry);
        }
        if (!_disposed) _world.Remove(entry.Body);
    }

    internal void RebuildCollider(Collider c)
    {
        if (!c.IsRegistered) return;
        Detach(c);
        AddCollider(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        BodyEntry? entry = c.Entry;
        if (entry is null) return;
        entry.RefreshFlags();
        // A trigger made solid (a finish deck) ends its overlaps without a leave
        if (!c.IsTrigger) DropOverlaps(c);
        if (entry.Body.MotionType != MotionType.Static) entry.Body.SetActivationState(true);
    }

    internal void OnMaterialChanged(Collider c) => c.Entry?.RefreshFlags();

    private static RigidBody? NearestRigidBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            RigidBody? rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    private void Attach(BodyEntry entry, Collider c)
    {
        Vector3 scale = c.Transform.LossyScale;
        RigidBodyShape shape = c.CreateShape(scale);
        JBody body = entry.Body;
        Vector3 bodyPosition = body.Position;
        Quaternion bodyRotation = body.Orientation;
        Quaternion inverse = Quaternion.Conjugate(bodyRotation);
        Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - bodyPosition, inverse);
        Quaternion turn = Quaternion.Normalize(inverse * c.Transform.Rotation);
        if (offset.LengthSquared() > 1e-10f || MathF.Abs(turn.W) < 1f - 1e-7f)
        {
            JVector translation = offset;
            JMatrix rotation = JMatrix.CreateFromQuaternion(turn);
            shape = new TransformedShape(shape, translation, rotation);
        }
        c.Shape = shape;
        c.BuiltScale = scale;
        c.Entry = entry;
        entry.Colliders.Add(c);
        body.AddShape(shape);
    }

    private void CreateStatic(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        JBody body = _world.CreateRigidBody();
        body.Damping = (0f, 0f);
        var entry = new BodyEntry(body, null);
        RigidBodyShape shape = c.CreateShape(scale);
        c.Shape = shape;
        c.BuiltScale = scale;
        c.Entry = entry;
        entry.Colliders.Add(c);
        body.AddShape(shape);
        body.MotionType = MotionType.Static;
        if (!c.IsTrigger) ContactRoom.Reserve(body, ContactRoom.Static);
        body.Position = t.TransformPoint(c.Center);
        body.Orientation = t.Rotation;
        entry.TargetPosition = body.Position;
        entry.TargetRotation = body.Orientation;
        entry.RefreshFlags();
        entry.StaticIndex = _statics.Count;
        _statics.Add(entry);
        Watch(entry, t);
        _unstepped.Add(entry);
    }

    private void Detach(Collider c)
    {
        BodyEntry? entry = c.Entry;
        if (entry is null) return;
        if (entry.Owner is null)
        {
            RemoveStatic(entry);
        }
        else
        {
            if (!_disposed && c.Shape is not null) entry.Body.RemoveShape(c.Shape);
            entry.Colliders.Remove(c);
            if (!_disposed)
            {
                entry.RefreshFlags();
                entry.ApplyMass();
            }
        }
        c.Entry = null;
        c.Shape = null;
    }

    private void RemoveStatic(BodyEntry entry)
    {
        TakeOutOfLists(entry);
        Unwatch(entry);
        if (!_disposed) _world.Remove(entry.Body);
    }

    /// <summary>Takes a static collider's entry out of the static, moving and not-yet-stepped lists.</summary>
    private void TakeOutOfLists(BodyEntry entry)
    {
        int i = entry.StaticIndex;
        if (i >= 0)
        {
            int last = _statics.Count - 1;
            BodyEntry moved = _statics[last];
            _statics[i] = moved;
            moved.StaticIndex = i;
            _statics.RemoveAt(last);
            entry.StaticIndex = -1;
        }
        if (entry.Moving)
        {
            entry.Moving = false;
            _moving.Remove(entry);
        }
        if (!entry.Stepped) _unstepped.Remove(entry);
    }

    /// <summary>Brings a static collider's shape to its transform's current world scale.</summary>
    private static void RescaleStatic(BodyEntry entry, Collider c, Vector3 scale)
    {
        RigidBodyShape shape = c.CreateShape(scale);
        if (c.Shape is not null) entry.Body.RemoveShape(c.Shape);
        c.Shape = shape;
        c.BuiltScale = scale;
        entry.Body.AddShape(shape);
    }
}
