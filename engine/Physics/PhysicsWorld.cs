using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
    private readonly DynamicTree.RayCastFilterPre _castFilter;
    private Collider? _castIgnoreCollider;
    private RigidBody? _castIgnoreBody;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World();
        ContactRoom.Reserve(_world);
        ContactRoom.WarmDeepContacts();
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
    internal int RigidBodyCount => _bodies.Count;

    /// <summary>Static colliders in the simulation (each has a body of its own).</summary>
    internal int StaticColliderCount => _statics.Count;

    /// <summary>Collider–trigger overlaps known after the last step.</summary>
    internal int TriggerOverlapCount => _lastOverlaps.Count;

    /// <summary>Trigger and collision notifications handed to objects with handlers so far.</summary>
    internal long NotificationCount { get; private set; }

    /// <summary>The Jitter world underneath (tests tell its own allocations apart from the engine's).</summary>
    internal World JitterWorld => _world;

    /// <summary>Physics steps simulated so far.</summary>
    internal long StepCount { get; private set; }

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
