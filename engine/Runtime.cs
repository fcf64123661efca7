using System.Numerics;
using Rollaway.Engine.Device;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.Timing;
using Rollaway.Engine.UI;

namespace Rollaway.Engine;

/// <summary>
/// The headless engine: the scene objects, the clock, the physics world, routines, scenes and services, stepped frame by frame.
/// </summary>
/// <remarks>
/// One frame (<see cref="Step"/>): the clock advances; the pointer reaches the widgets; first-frame steps run; physics steps run while the
/// scaled-time accumulator holds a whole step (each: physics-step work, the simulation, contact notifications);
/// per-frame work; routines and delayed calls resume; after-per-frame work; destroyed objects are removed and a
/// requested scene change happens; input's pressed-this-frame flags are cleared. A window draws after that.
/// The runtime never reads a device or the wall clock: the frame time is given.
/// </remarks>
public sealed class Runtime : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _destroyQueue = new();
    // Made with the runtime, not at the first destruction in play
    private readonly Predicate<SceneObject> _isGone = static o => !o.Exists;
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private readonly List<SceneObject> _tagBuffer = new();
    private long _serial;
    private int? _pendingDirectLoad;
    private SceneLoadOperation? _backgroundLoad;
    private bool _disposed;

    /// <summary>Creates a runtime with the given services; tests pass in-memory ones.</summary>
    public Runtime(PreferenceStore? prefs = null, DeviceServices? device = null)
    {
        Clock = new Clock();
        Input = new InputState();
        Routines = new RoutineScheduler(Clock);
        Lifecycle = new Lifecycle(this);
        Prefs = prefs ?? PreferenceStore.InMemory();
        Device = device ?? DeviceServices.ForTests();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Motion = new MotionTracker(this);
    }

    /// <summary>Time scale, frame time and the fixed physics step; advanced only by <see cref="Step"/>.</summary>
    public Clock Clock { get; }

    /// <summary>What the player does this frame; devices write it before <see cref="Step"/>.</summary>
    public InputState Input { get; }

    /// <summary>The timed routines and delayed calls of every component; resumed after the per-frame work.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The rigid bodies, colliders and trigger volumes, over Jitter2.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The canvases and widgets: hit-tests the pointer at the start of each frame.</summary>
    public UiSystem Ui { get; }

    /// <summary>Where transforms moved by physics-step work stood after the last two steps (for drawing).</summary>
    internal MotionTracker Motion { get; }

    /// <summary>The preference store; in memory unless one was passed in.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>Network state, vibration, URLs, quitting and the log; test fakes unless passed in.</summary>
    public DeviceServices Device { get; }

    /// <summary>The device's log.</summary>
    public Log Log => Device.Log;

    /// <summary>Full screen and vsync as the game asks for them.</summary>
    public WindowSettings Window { get; } = new();

    /// <summary>The graphics tier the game asks for and the one the window draws at.</summary>
    public GraphicsSettings Graphics { get; } = new();

    /// <summary>The sound recipes the game registered, by id.</summary>
    public SoundBank Sounds { get; } = new();

    /// <summary>The particle effects the game registered, by name.</summary>
    public NamedBank<ParticleSettings> ParticleEffects { get; } = new("particle effect", static p => p.Name);

    /// <summary>The lighting themes the game registered, by name.</summary>
    public NamedBank<LightingTheme> LightingThemes { get; } = new("lighting theme", static t => t.Name);

    internal Lifecycle Lifecycle { get; }

    /// <summary>Build index of the scene on screen, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised when a new scene has been built and activated.</summary>
    public event Action<int>? SceneActivated;

    /// <summary>Raised when the window loses focus or is minimised.</summary>
    public event Action? FocusLost;

    /// <summary>Every existing object, templates included, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal long NextSerial() => ++_serial;

    // ---- Objects ----

    /// <summary>Creates an active scene object, optionally under a parent (local placement at the parent's origin).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ThrowIfDisposed();
        var obj = new SceneObject(this, name, isTemplate: false);
        _objects.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return obj;
    }

    /// <summary>Creates a template: an object that never runs and is only copied by <see cref="Instantiate(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion)"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        ThrowIfDisposed();
        var obj = new SceneObject(this, name, isTemplate: true);
        _objects.Add(obj);
        return obj;
    }

    /// <summary>Creates a copy of a template (or of any object) with its children and components at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        return TemplateCopier.Copy(this, template, root => root.Transform.SetPositionAndRotation(position, rotation));
    }

    /// <summary>Creates a copy of a template at the template's own local placement under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return TemplateCopier.Copy(this, template, root =>
        {
            if (parent is not null) root.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        });
    }

    /// <summary>Destroys an object and everything below it at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.Exists || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object at once (scene builders and tests).</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || !obj.Exists) return;
        Lifecycle.DestroyNow(obj);
    }

    internal void Unregister(SceneObject obj) => _objects.Remove(obj);

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in _objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>All active objects with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject o in _objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        }
        return list;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first enabled component of a type on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (SceneObject o in _objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (Component c in o.Components)
            {
                if (c is T t && c.Enabled) return t;
            }
        }
        return null;
    }

    /// <summary>The scene's main camera: the first active object tagged "MainCamera".</summary>
    public SceneObject? MainCamera => FindWithTag("MainCamera");

    // ---- Scenes ----

    /// <summary>Adds or replaces the scene with a build index.</summary>
    public void RegisterScene(int buildIndex, SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _scenes[buildIndex] = definition;
    }

    /// <summary>True when a scene is registered under <paramref name="buildIndex"/>.</summary>
    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Replaces the current scene with scene <paramref name="buildIndex"/> at the end of the frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When no scene has that index.</exception>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
        _pendingDirectLoad = buildIndex;
    }

    /// <summary>Starts a background load; it reports progress and swaps scenes once activation is allowed.</summary>
    public SceneLoadOperation LoadSceneInBackground(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out SceneDefinition? def)) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
        Task<object?> prepare = def.Prepare is null ? Task.FromResult<object?>(null) : Task.Run(def.Prepare);
        _backgroundLoad = new SceneLoadOperation(buildIndex, prepare);
        return _backgroundLoad;
    }

    /// <summary>Builds scene <paramref name="buildIndex"/> now, replacing the current one (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out SceneDefinition? def)) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
        SwitchTo(buildIndex, def, def.Prepare?.Invoke());
    }

    private void SwitchTo(int buildIndex, SceneDefinition def, object? prepared)
    {
        _pendingDirectLoad = null;
        // What the last scene stored goes to disk now, on the store's own thread: the load does not wait for the disk
        Prefs.WriteSoon();
        foreach (SceneObject o in _objects.ToArray())
        {
            if (!o.Exists || o.Transform.Parent is not null) continue;
            if (o.SurvivesSceneLoads) continue;
            Lifecycle.DestroyNow(o);
        }
        _destroyQueue.RemoveAll(_isGone);
        Physics.OnSceneUnloaded();
        Motion.Clear();
        ActiveSceneIndex = buildIndex;
        int firstNew = _objects.Count;
        Lifecycle.BeginDeferred();
        try
        {
            def.Build(new SceneBuildContext(this, buildIndex, prepared));
        }
        finally
        {
            var built = new List<SceneObject>();
            for (int i = firstNew; i < _objects.Count; i++) built.Add(_objects[i]);
            Lifecycle.EndDeferred(built);
        }
        SceneActivated?.Invoke(buildIndex);
    }

    // ---- The frame ----

    /// <summary>
    /// The last line of defence: called with an exception that escaped a frame, after the frame was cut short. When it
    /// returns true the game has put itself back in order (typically by loading another scene) and frames go on;
    /// false lets the exception out of <see cref="Step"/>. Null, the default, lets every exception out (tests).
    /// </summary>
    public Func<Exception, bool>? FrameFaultHandler { get; set; }

    /// <summary>Runs one frame of <paramref name="frameTime"/> unscaled seconds.</summary>
    /// <remarks>An exception that escapes the frame goes to <see cref="FrameFaultHandler"/> when one is set.</remarks>
    public void Step(float frameTime)
    {
        ThrowIfDisposed();
        if (FrameFaultHandler is not { } handler)
        {
            RunFrame(frameTime);
            return;
        }
        try
        {
            RunFrame(frameTime);
        }
        catch (Exception e)
        {
            // The cut frame's presses must not be seen again by the next one
            Input.EndFrame();
            if (!handler(e)) throw;
        }
    }

    private void RunFrame(float frameTime)
    {
        Clock.BeginFrame(frameTime);
        Ui.ProcessInput();
        Lifecycle.RunFirstFrames();

        int steps = 0;
        while (Clock.TryTakeStep(steps))
        {
            steps++;
            Clock.EnterPhysicsStep();
            Motion.BeginStep();
            try
            {
                Lifecycle.RunPhysicsStep();
                Physics.Simulate(Clock.FixedDeltaTime);
                Physics.DispatchContacts();
            }
            finally
            {
                Motion.EndStep();
                Clock.LeavePhysicsStep();
            }
        }

        Lifecycle.RunFrame();
        Routines.ResumeDue();
        Lifecycle.RunAfterFrame();
        EndFrame();
    }

    private void EndFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            // Destroying may queue more objects; take a batch each round (the two lists are kept, so this makes no garbage)
            while (_destroyQueue.Count > 0)
            {
                List<SceneObject> batch = _destroyBatch;
                batch.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                try
                {
                    foreach (SceneObject o in batch) Lifecycle.DestroyNow(o);
                }
                finally
                {
                    batch.Clear();
                }
            }
        }

        if (_backgroundLoad is { } op)
        {
            op.FramesWaited++;
            if (!op.PrepareTask.IsCompleted)
            {
                op.Progress = MathF.Min(0.85f, op.FramesWaited * 0.1f);
            }
            else
            {
                op.Progress = 0.9f;
                if (op.AllowSceneActivation)
                {
                    _backgroundLoad = null;
                    object? prepared = op.PrepareTask.GetAwaiter().GetResult();
                    SwitchTo(op.BuildIndex, _scenes[op.BuildIndex], prepared);
                    op.Progress = 1f;
                    op.IsDone = true;
                }
            }
        }

        if (_pendingDirectLoad is int index)
        {
            _backgroundLoad = null;
            SwitchTo(index, _scenes[index], _scenes[index].Prepare?.Invoke());
        }

        Input.EndFrame();
    }

    /// <summary>Tells the game that the window lost focus or was minimised.</summary>
    public void NotifyFocusLost() => FocusLost?.Invoke();

    /// <summary>Destroys every object, ends the routines and closes the physics world and the preference store; calling it again does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (SceneObject o in _objects.ToArray())
        {
            if (o.Exists && o.Transform.Parent is null) Lifecycle.DestroyNow(o);
        }
        Routines.Clear();
        Physics.Dispose();
        Prefs.Dispose();
        _disposed = true;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
