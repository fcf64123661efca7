using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

/// <summary>The rigid-body world of the runtime, over Jitter2.</summary>
/// <remarks>
/// Rigid bodies and colliders join it when enabled and leave it when disabled. Each physics step carries
/// transforms moved by code into the simulation, steps Jitter once (single-threaded), writes dynamic bodies back
/// to their transforms and works out trigger enters and leaves and new solid contacts; the notifications are handed
/// to the components after the step, on the main thread. Gravity is (0, −9.81, 0). A dynamic body pressed by a kinematic
/// mover into a fixed collider is kept on that collider's surface rather than pushed through it.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly TriggerFilter _filter;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<BodyEntry> _statics = new();
    private readonly List<BodyEntry> _unstepped = new();
    private readonly List<BodyEntry> _moving = new(64);
    private readonly List<BodyEntry> _changed = new(64);
    private readonly List<TransformWatch> _dirty = new(64);
    private readonly Dictionary<Transform, TransformWatch> _watches = new();
    private readonly DynamicTree.RayCastFilterPre _castFilter;
    private readonly DynamicTree.RayCastFilterPre _fixedFilter;
    private readonly Action<Arbiter> _beginCollide;
    private Collider? _castIgnoreCollider;
    private RigidBody? _castIgnoreBody;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World();
        _filter = new TriggerFilter(_world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _filter;
        _castFilter = AcceptForCast;
        _fixedFilter = AcceptFixedSurface;
        _beginCollide = OnBeginCollide;
    }

    /// <summary>Gravity acceleration in metres per second squared; (0, −9.81, 0) by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a non-finite vector.</exception>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!Collider.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _world.Gravity = value;
        }
    }

    /// <summary>Rigid bodies in the simulation.</summary>
    public int RigidBodyCount => _bodies.Count;

    /// <summary>Static colliders in the simulation (each has a body of its own).</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Collider–trigger overlaps known after the last step.</summary>
    public int TriggerOverlapCount => _lastOverlaps.Count;

    /// <summary>Trigger and collision notifications handed to objects with handlers so far.</summary>
    public long NotificationCount { get; private set; }

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Finds the first solid collider on the line from <paramref name="from"/> to <paramref name="to"/>; trigger volumes are ignored.</summary>
    /// <returns>True when something was hit; <paramref name="hit"/> then tells what, where and at what distance from <paramref name="from"/>.</returns>
    public bool LineCast(Vector3 from, Vector3 to, out LineCastHit hit) => Cast(from, to, out hit, null, null);

    /// <summary>Line cast that also ignores one collider (for example the caster's own).</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="ignore"/> is null.</exception>
    public bool LineCast(Vector3 from, Vector3 to, out LineCastHit hit, Collider ignore)
    {
        ArgumentNullException.ThrowIfNull(ignore);
        return Cast(from, to, out hit, ignore, null);
    }

    /// <summary>Line cast that ignores every collider of one rigid body (for example the ball).</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="ignore"/> is null.</exception>
    public bool LineCast(Vector3 from, Vector3 to, out LineCastHit hit, RigidBody ignore)
    {
        ArgumentNullException.ThrowIfNull(ignore);
        return Cast(from, to, out hit, null, ignore);
    }

    private bool Cast(Vector3 from, Vector3 to, out LineCastHit hit, Collider? ignoreCollider, RigidBody? ignoreBody)
    {
        hit = default;
        if (_disposed || !Collider.IsFinite(from) || !Collider.IsFinite(to)) return false;
        Vector3 direction = to - from;
        float length = direction.Length();
        if (length <= 0f) return false;
        _castIgnoreCollider = ignoreCollider;
        _castIgnoreBody = ignoreBody;
        bool found = _world.DynamicTree.RayCast(from, direction, 1f, _castFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _castIgnoreCollider = null;
        _castIgnoreBody = null;
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyEntry entry) return false;
        Collider? collider = entry.ColliderOf(shape);
        if (collider is null) return false;
        hit = new LineCastHit(collider, from + direction * lambda, normal, lambda * length);
        return true;
    }

    private bool AcceptForCast(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyEntry entry) return false;
        if (_castIgnoreBody is not null && ReferenceEquals(entry.Owner, _castIgnoreBody)) return false;
        Collider? c = entry.ColliderOf(shape);
        return c is not null && !c.IsTrigger && !ReferenceEquals(c, _castIgnoreCollider);
    }

    // ---- Joining and leaving ----

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Entry is not null) return;
        Transform t = rb.Transform;
        JBody body = _world.CreateRigidBody();
        body.Damping = (0f, 0f);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.AffectedByGravity = rb.UseGravity;
        var entry = new BodyEntry(body, rb);
        rb.Entry = entry;
        entry.ApplyMotionType();
        rb.Stepped = false;
        rb.TrackedParent = null;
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
        // Colliders that stay enabled fall back to static (or to a rigid body further up)
        foreach (Collider c in carried)
        {
            if (c.Enabled && c.SceneObject.ActiveInHierarchy) AddCollider(c);
            else DropOverlaps(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.IsRegistered) return;
        RigidBody? owner = NearestRigidBody(c);
        if (owner?.Entry is { } entry)
        {
            Attach(entry, c);
            entry.RefreshFlags();
            entry.ApplyMass();
        }
        else
        {
            CreateStatic(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        DropOverlaps(c);
        if (c.IsRegistered) Detach(c);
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
        // A trigger made solid (the boat at the finish) ends its overlaps without a leave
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
        Unwatch(entry);
        if (entry.Moving)
        {
            entry.Moving = false;
            _moving.Remove(entry);
        }
        if (!entry.Stepped) _unstepped.Remove(entry);
        if (!_disposed) _world.Remove(entry.Body);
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

    internal void OnSceneUnloaded()
    {
        // The scene's colliders have left already; forget anything that still refers to them
        _events.Clear();
        _scratch.Clear();
        foreach (TriggerPair p in _lastOverlaps)
        {
            if (!p.Trigger.IsRegistered || !p.Other.IsRegistered) _scratch.Add(p);
        }
        foreach (TriggerPair p in _scratch) _lastOverlaps.Remove(p);
        _scratch.Clear();
    }

    /// <summary>Releases the Jitter world; the runtime does this when it is disposed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (RigidBody rb in _bodies)
        {
            if (rb.Entry is null) continue;
            foreach (Collider c in rb.Entry.Colliders)
            {
                c.Entry = null;
                c.Shape = null;
            }
            rb.Entry = null;
        }
        foreach (BodyEntry e in _statics)
        {
            foreach (Collider c in e.Colliders)
            {
                c.Entry = null;
                c.Shape = null;
            }
        }
        _bodies.Clear();
        foreach (TransformWatch w in _watches.Values) w.Transform.Changed -= w.Handler;
        _watches.Clear();
        _statics.Clear();
        _unstepped.Clear();
        _moving.Clear();
        _events.Clear();
        _world.Dispose();
    }
}
