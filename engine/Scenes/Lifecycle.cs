using System.Reflection;
using Rollaway.Engine.Physics;

namespace Rollaway.Engine.Scenes;

/// <summary>
/// Runs the component lifecycle: created, enabled, first frame, the per-frame lists, disabled and destroyed.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly HookList _frame = new();
    private readonly HookList _afterFrame = new();
    private readonly HookList _physics = new();
    private readonly List<Component> _firstFramePending = new();
    // Made with the runtime, not the first time a component is enabled in play
    private readonly Predicate<Component> _firstFrameNotDue = static c => c.FirstFrameDone || !c.EnabledNotified;
    private readonly Snapshots _snapshots = new();
    private int _deferDepth;
    private static readonly Dictionary<Type, Hooks> HookCache = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>While deferred (a scene is being built), activation waits for <see cref="EndDeferred"/>.</summary>
    public bool Deferred => _deferDepth > 0;

    public void BeginDeferred() => _deferDepth++;

    /// <summary>Ends a scene build: every created step of the new objects runs, then their enabled steps.</summary>
    public void EndDeferred(IReadOnlyList<SceneObject> built)
    {
        if (--_deferDepth > 0) return;
        foreach (SceneObject obj in built)
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (Component c in obj.Components.ToArray())
            {
                if (!c.CreatedDone && !c.DestroyedDone)
                {
                    c.CreatedDone = true;
                    c.RunCreated();
                }
            }
        }
        foreach (SceneObject obj in built)
        {
            if (obj.Exists && obj.ActiveInHierarchy) Activate(obj);
        }
    }

    public void ComponentAdded(Component c)
    {
        // What the type overrides is looked up now, while the scene is built, not when it is first enabled in play
        HooksOf(c.GetType());
        ContactListeners.Learn(c.GetType());
        if (Deferred || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.CreatedDone)
        {
            c.CreatedDone = true;
            c.RunCreated();
        }
        Enable(c);
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (Deferred || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.CreatedDone)
            {
                c.CreatedDone = true;
                c.RunCreated();
            }
            Enable(c);
        }
        else
        {
            Disable(c, endRoutines: false);
        }
    }

    public void HierarchyActivationChanged(SceneObject obj, bool wasActive)
    {
        bool isActive = obj.ActiveInHierarchy;
        if (wasActive == isActive || Deferred) return;
        if (isActive) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        List<Component> components = _snapshots.Of(obj.Components);
        try
        {
            foreach (Component c in components)
            {
                if (!c.SceneObject.ActiveInHierarchy) return;
                if (!c.CreatedDone && !c.DestroyedDone)
                {
                    c.CreatedDone = true;
                    c.RunCreated();
                }
                if (c.Enabled) Enable(c);
            }
        }
        finally
        {
            _snapshots.Return(components);
        }
        List<Transform> children = _snapshots.Of(obj.Transform.Children);
        try
        {
            foreach (Transform child in children)
            {
                if (child.SceneObject.ActiveSelf) Activate(child.SceneObject);
            }
        }
        finally
        {
            _snapshots.Return(children);
        }
    }

    private void Deactivate(SceneObject obj)
    {
        List<Component> components = _snapshots.Of(obj.Components);
        try
        {
            foreach (Component c in components) Disable(c, endRoutines: true);
        }
        finally
        {
            _snapshots.Return(components);
        }
        List<Transform> children = _snapshots.Of(obj.Transform.Children);
        try
        {
            foreach (Transform child in children)
            {
                if (child.SceneObject.ActiveSelf) Deactivate(child.SceneObject);
            }
        }
        finally
        {
            _snapshots.Return(children);
        }
    }

    private void Enable(Component c)
    {
        if (c.EnabledNotified || c.DestroyedDone || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
        c.EnabledNotified = true;
        Hooks hooks = HooksOf(c.GetType());
        ContactListeners.Learn(c.GetType());
        if (hooks.Frame) _frame.Add(c);
        if (hooks.AfterFrame) _afterFrame.Add(c);
        if (hooks.Physics) _physics.Add(c);
        if (!c.FirstFrameDone) _firstFramePending.Add(c);
        c.RunEnabled();
    }

    private void Disable(Component c, bool endRoutines)
    {
        if (endRoutines) c.StopAllRoutines();
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        _frame.Remove(c);
        _afterFrame.Remove(c);
        _physics.Remove(c);
        c.RunDisabled();
    }

    /// <summary>Destroys an object and everything under it now.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (!obj.Exists) return;
        obj.IsBeingDestroyed = true;
        List<Transform> children = _snapshots.Of(obj.Transform.Children);
        try
        {
            foreach (Transform child in children) DestroyNow(child.SceneObject);
        }
        finally
        {
            _snapshots.Return(children);
        }
        List<Component> components = _snapshots.Of(obj.Components);
        try
        {
            foreach (Component c in components)
            {
                Disable(c, endRoutines: true);
                _runtime.Routines.CancelCalls(c);
                _runtime.Routines.Release(c);
                if (c.CreatedDone && !c.DestroyedDone)
                {
                    c.DestroyedDone = true;
                    c.RunDestroyed();
                }
                c.DestroyedDone = true;
            }
        }
        finally
        {
            _snapshots.Return(components);
        }
        obj.MarkDestroyed();
        obj.Transform.DetachFromParentSilently();
        _runtime.Unregister(obj);
    }

    /// <summary>Runs the first-frame step of every component that is due one.</summary>
    public void RunFirstFrames()
    {
        if (_firstFramePending.Count == 0) return;
        // First-frame steps may enable more components; those run in the same pass
        for (int i = 0; i < _firstFramePending.Count; i++)
        {
            Component c = _firstFramePending[i];
            if (c.FirstFrameDone || !c.EnabledNotified) continue;
            c.FirstFrameDone = true;
            c.RunFirstFrame();
        }
        _firstFramePending.RemoveAll(_firstFrameNotDue);
    }

    public void RunPhysicsStep() => _physics.Run(HookKind.PhysicsStep);

    public void RunFrame() => _frame.Run(HookKind.Frame);

    public void RunAfterFrame() => _afterFrame.Run(HookKind.AfterFrame);

    /// <summary>Delivers a trigger or collision notification to the enabled components of an active object.</summary>
    /// <remarks>Components are walked by index, so a notification allocates nothing; ones added meanwhile wait for the next.</remarks>
    public void SendTriggerEntered(SceneObject target, Collider other)
    {
        IReadOnlyList<Component> list = target.Components;
        for (int i = 0, n = list.Count; i < n && i < list.Count && target.ActiveInHierarchy; i++)
        {
            if (list[i].EnabledNotified) list[i].RunTriggerEntered(other);
        }
    }

    public void SendTriggerLeft(SceneObject target, Collider other)
    {
        IReadOnlyList<Component> list = target.Components;
        for (int i = 0, n = list.Count; i < n && i < list.Count && target.ActiveInHierarchy; i++)
        {
            if (list[i].EnabledNotified) list[i].RunTriggerLeft(other);
        }
    }

    public void SendCollided(SceneObject target, Collision collision)
    {
        IReadOnlyList<Component> list = target.Components;
        for (int i = 0, n = list.Count; i < n && i < list.Count && target.ActiveInHierarchy; i++)
        {
            if (list[i].EnabledNotified) list[i].RunCollided(collision);
        }
    }

    private static Hooks HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out Hooks h)) return h;
            h = new Hooks(Overrides(type, "OnFrame"), Overrides(type, "OnAfterFrame"),
                Overrides(type, "OnPhysicsStep"));
            HookCache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private readonly record struct Hooks(bool Frame, bool AfterFrame, bool Physics);

    /// <summary>
    /// Copies of an object's components or children to walk while the hooks called on the way change the originals;
    /// the lists are kept for reuse (one per level of a walk down the hierarchy), so switching objects on and off
    /// makes no garbage.
    /// </summary>
    private sealed class Snapshots
    {
        private readonly Stack<List<Component>> _components = new();
        private readonly Stack<List<Transform>> _children = new();

        public Snapshots()
        {
            // Enough for a walk a few levels deep before any play begins
            for (int i = 0; i < 6; i++)
            {
                _components.Push(new List<Component>(8));
                _children.Push(new List<Transform>(8));
            }
        }

        public List<Component> Of(IReadOnlyList<Component> source) => Fill(_components, source);

        public List<Transform> Of(IReadOnlyList<Transform> source) => Fill(_children, source);

        public void Return(List<Component> list) => Keep(_components, list);

        public void Return(List<Transform> list) => Keep(_children, list);

        private static List<T> Fill<T>(Stack<List<T>> free, IReadOnlyList<T> source)
        {
            List<T> list = free.Count > 0 ? free.Pop() : new List<T>(8);
            for (int i = 0; i < source.Count; i++) list.Add(source[i]);
            return list;
        }

        private static void Keep<T>(Stack<List<T>> free, List<T> list)
        {
            list.Clear();
            free.Push(list);
        }
    }

    private enum HookKind { Frame, AfterFrame, PhysicsStep }

    /// <summary>A list of components walked once a frame; removals during the walk are swept afterwards.</summary>
    private sealed class HookList
    {
        // Made with the list, not the first time it has holes in play
        private readonly Predicate<Component?> _isHole = static c => c is null;

        private readonly List<Component?> _items = new();
        private bool _hasHoles;

        public void Add(Component c) => _items.Add(c);

        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i < 0) return;
            _items[i] = null;
            _hasHoles = true;
        }

        public void Run(HookKind kind)
        {
            // Components added during the walk wait for their first-frame step before joining; the hook is called
            // straight, not through a delegate, as this runs for every component every frame
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                Component? c = _items[i];
                if (c is null || !c.FirstFrameDone) continue;
                switch (kind)
                {
                    case HookKind.Frame: c.RunFrame(); break;
                    case HookKind.AfterFrame: c.RunAfterFrame(); break;
                    default: c.RunPhysicsStep(); break;
                }
            }
            if (_hasHoles)
            {
                _items.RemoveAll(_isHole);
                _hasHoles = false;
            }
        }
    }
}
