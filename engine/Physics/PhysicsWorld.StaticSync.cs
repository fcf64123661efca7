using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

// Static colliders moved by code or by a parent: followed through their transforms' change notifications,
// placed when they jump and driven by velocity when they move, so they push and carry what they meet
public sealed partial class PhysicsWorld
{
    private readonly List<BodyEntry> _moving = new(64);
    private readonly List<BodyEntry> _changed = new(64);
    private readonly List<TransformWatch> _dirty = new(64);
    private readonly Dictionary<Transform, TransformWatch> _watches = new();

    /// <summary>
    /// Static colliders are followed through change notifications of their transforms and every parent above them,
    /// so an unchanged course costs nothing per step.
    /// </summary>
    private sealed class TransformWatch
    {
        public TransformWatch(Transform transform, Action<Transform> handler)
        {
            Transform = transform;
            Handler = handler;
        }

        public Transform Transform { get; }

        public Action<Transform> Handler { get; }

        public HashSet<BodyEntry> Entries { get; } = new();

        public bool Dirty;
    }

    private void Watch(BodyEntry entry, Transform t)
    {
        entry.Chain.Clear();
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            if (!_watches.TryGetValue(x, out TransformWatch? w))
            {
                TransformWatch created = null!;
                created = new TransformWatch(x, _ => MarkDirty(created));
                w = created;
                _watches.Add(x, w);
                x.Changed += w.Handler;
            }
            w.Entries.Add(entry);
            entry.Chain.Add(x);
        }
    }

    private void Unwatch(BodyEntry entry)
    {
        foreach (Transform x in entry.Chain)
        {
            if (!_watches.TryGetValue(x, out TransformWatch? w)) continue;
            w.Entries.Remove(entry);
            if (w.Entries.Count > 0) continue;
            x.Changed -= w.Handler;
            _watches.Remove(x);
        }
        entry.Chain.Clear();
    }

    private void MarkDirty(TransformWatch w)
    {
        if (w.Dirty) return;
        w.Dirty = true;
        _dirty.Add(w);
    }

    private static bool ChainMatches(BodyEntry entry, Transform t)
    {
        int i = 0;
        for (Transform? x = t; x is not null; x = x.Parent, i++)
        {
            if (i >= entry.Chain.Count || !ReferenceEquals(entry.Chain[i], x)) return false;
        }
        return i == entry.Chain.Count;
    }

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
}
