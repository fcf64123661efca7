using Rollaway.Engine.Device;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Storage;
using Rollaway.Engine.Timing;

namespace Rollaway.Engine.Scenes;

/// <summary>
/// The base of everything that lives on a scene object and takes part in the frame.
/// </summary>
/// <remarks>
/// The engine calls a component's hooks at fixed moments, in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time its object is active in hierarchy. When a scene loads,
/// every component's created step runs before any first-frame step.</item>
/// <item><see cref="OnEnabled"/>: each time it becomes enabled on an active object (the first time right after created).</item>
/// <item><see cref="OnFirstFrame"/>: once, at the start of the first frame in which it is enabled and active.</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed physics step (none at time scale 0), then the physics
/// simulation, then <see cref="OnTriggerEntered"/>, <see cref="OnTriggerLeft"/> and <see cref="OnCollided"/>.</item>
/// <item><see cref="OnFrame"/>: every frame; then timed routines resume; then <see cref="OnAfterFrame"/>.</item>
/// <item><see cref="OnDisabled"/>: when it is disabled or its object leaves the active hierarchy.</item>
/// <item><see cref="OnDestroyed"/>: once, when its object is destroyed (at the end of the frame).</item>
/// </list>
/// Per-frame hooks cost nothing for components that do not override them. Deactivating the object ends
/// every timed routine of the component; disabling only the component does not.
/// </remarks>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal bool IsAttached => _owner is not null;
    internal bool CreatedDone;
    internal bool EnabledNotified;
    internal bool FirstFrameDone;
    internal bool DestroyedDone;
    internal List<Routine> Routines = new();
    internal int RoutinesReserved;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>The scene object this component lives on.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not on an object.");

    /// <summary>The placement of the component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The tag of the component's object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The runtime the component's object lives in.</summary>
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>The runtime's clock (time scale, frame time, physics step).</summary>
    public Clock Clock => Runtime.Clock;

    /// <summary>The runtime's preference store.</summary>
    public PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>The runtime's log.</summary>
    public Log Log => Runtime.Device.Log;

    /// <summary>False once the component's object has been destroyed.</summary>
    public bool Exists => _owner is not null && _owner.Exists && !DestroyedDone;

    /// <summary>True when <paramref name="c"/> is not null and still exists.</summary>
    public static bool IsAlive(Component? c) => c is not null && c.Exists;

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is not null) Runtime.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner is not null && _owner.ActiveInHierarchy;

    /// <summary>The first component of type <typeparamref name="T"/> on this component's object, enabled or not, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine; its first step runs at once, inside this call.</summary>
    /// <remarks>Nothing starts on an object that is not active in hierarchy; the returned routine is then already finished.</remarks>
    public Routine StartRoutine(IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return Runtime.Routines.Start(this, steps);
    }

    /// <summary>Starts a timed routine no one keeps a handle to, on a record set aside by <see cref="ReserveRoutines"/>.</summary>
    /// <remarks>
    /// It runs exactly as one from <see cref="StartRoutine"/> does (first step at once, ended by deactivation), but
    /// its record is used again once it has ended, so while the reserve lasts starting it allocates nothing. Beyond
    /// the reserve a record is made. Give it steps that allocate nothing either, such as a reused enumerator.
    /// </remarks>
    public void StartReservedRoutine(IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        Runtime.Routines.StartReserved(this, steps);
    }

    /// <summary>Sets aside records for <paramref name="count"/> more routines started by <see cref="StartReservedRoutine"/>, for as long as this component lives.</summary>
    /// <remarks>Call it while the scene comes up (when the component is created), not in play.</remarks>
    public void ReserveRoutines(int count) => Runtime.Routines.Reserve(this, count);

    /// <summary>Ends a routine of this component without its remaining steps.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Ends every routine of this component.</summary>
    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    /// <summary>Calls a parameterless method of this component by name after <paramref name="seconds"/> of scaled time.</summary>
    /// <exception cref="ArgumentException">When the component has no such method.</exception>
    public void CallLater(string methodName, float seconds) => Runtime.Routines.CallLater(this, methodName, seconds);

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public void Destroy(SceneObject? obj) => Runtime.Destroy(obj);

    /// <summary>Once, the first time the object is active in hierarchy; in a loading scene, before any first-frame step.</summary>
    protected virtual void OnCreated() { }
    /// <summary>Each time the component becomes enabled on an active object; the first time right after <see cref="OnCreated"/>.</summary>
    protected virtual void OnEnabled() { }
    /// <summary>Once, at the start of the first frame in which the component is enabled and active.</summary>
    protected virtual void OnFirstFrame() { }
    /// <summary>Every frame, after the physics steps; the frame time is <see cref="Timing.Clock.DeltaTime"/> (0 at time scale 0).</summary>
    protected virtual void OnFrame() { }
    /// <summary>Every frame, after every component's <see cref="OnFrame"/> and the routines.</summary>
    protected virtual void OnAfterFrame() { }
    /// <summary>Every fixed physics step, before the simulation (none at time scale 0).</summary>
    protected virtual void OnPhysicsStep() { }
    /// <summary>Once per passage, when a trigger volume and another collider start to overlap (on both sides' objects and their bodies' objects).</summary>
    protected virtual void OnTriggerEntered(Collider other) { }
    /// <summary>Once per passage, when a trigger volume and another collider stop overlapping.</summary>
    protected virtual void OnTriggerLeft(Collider other) { }
    /// <summary>When two solid colliders start to touch, with the other side in <paramref name="collision"/>.</summary>
    protected virtual void OnCollided(Collision collision) { }
    /// <summary>When the component is disabled or its object leaves the active hierarchy (also before it is destroyed).</summary>
    protected virtual void OnDisabled() { }
    /// <summary>Once, when the object of a created component is destroyed (at the end of the frame, or at once by a direct destroy).</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy made from a template, after its references were carried over; deep-copy mutable state here.</summary>
    protected virtual void OnCopied() { }

    // Entry points for the engine; the hooks themselves stay protected
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunAfterFrame() => OnAfterFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void RunTriggerLeft(Collider other) => OnTriggerLeft(other);
    internal void RunCollided(Collision collision) => OnCollided(collision);
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCopied() => OnCopied();

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy.CreatedDone = false;
        copy.EnabledNotified = false;
        copy.FirstFrameDone = false;
        copy.DestroyedDone = false;
        copy.Routines = new List<Routine>();
        copy.RoutinesReserved = 0;
        return copy;
    }
}
