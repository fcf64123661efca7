using System.Numerics;

namespace Rollaway.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and components.
/// </summary>
/// <remarks>
/// Objects come only from <see cref="Runtime.CreateObject"/>, <see cref="Runtime.CreateTemplate"/> or
/// <see cref="Runtime.Instantiate(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion)"/>. An object is active in hierarchy when it and all its parents are active;
/// inactive objects run no per-frame work and no timed routines. Templates never run any lifecycle step and
/// are never found by tag: they only serve as the source of copies.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Runtime runtime, string name, bool isTemplate)
    {
        Runtime = runtime;
        Name = name;
        IsTemplateRoot = isTemplate;
        Transform = new Transform(this);
        Serial = runtime.NextSerial();
    }

    /// <summary>The runtime that created the object.</summary>
    public Runtime Runtime { get; }

    /// <summary>The name the runtime's name search finds the object by; names need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>The label handlers branch on; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's placement and its place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>Creation order; gives tag searches a stable order.</summary>
    internal long Serial { get; }

    internal bool IsTemplateRoot { get; }

    /// <summary>True for a template and everything under it.</summary>
    public bool IsTemplate
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.IsTemplateRoot) return true;
            }
            return false;
        }
    }

    /// <summary>Kept when the scene changes (the menu music, the ad service).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>True once destruction has been requested (it happens at the end of the frame).</summary>
    internal bool IsDestroyPending { get; set; }

    /// <summary>True when <paramref name="obj"/> is not null and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && obj.Exists;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents active, not a template, not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!Exists) return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                SceneObject o = t.SceneObject;
                if (!o._activeSelf || o.IsTemplateRoot) return false;
            }
            return true;
        }
    }

    /// <summary>The components on the object, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Activates or deactivates the object; deactivation ends the routines of all components below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || !Exists) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Runtime.Lifecycle.HierarchyActivationChanged(this, wasActive);
    }

    /// <summary>Marks a root object to be kept across scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        SurvivesSceneLoads = true;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    /// <remarks>On an active object outside a scene build, the component's created and enabled steps run at once.</remarks>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance that is not attached to any object yet.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached) throw new ArgumentException("The component already belongs to an object.", nameof(component));
        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            T? own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in _components)
        {
            if (c is T t) list.Add(t);
        }
        foreach (Transform child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Puts this object under <paramref name="parent"/> keeping its world placement.</summary>
    public SceneObject WithParent(SceneObject? parent, bool keepWorldPlacement = false)
    {
        Transform.SetParent(parent?.Transform, keepWorldPlacement);
        return this;
    }

    /// <summary>Sets the local position (chaining helper for scene builders).</summary>
    public SceneObject At(Vector3 localPosition)
    {
        Transform.LocalPosition = localPosition;
        return this;
    }

    /// <summary>The name and tag, for logs and test messages.</summary>
    public override string ToString() => $"{Name} ({Tag})";

    internal void OnParentChanged(bool wasActive) => Runtime.Lifecycle.HierarchyActivationChanged(this, wasActive);

    /// <summary>True from the start of the object's destruction: its components are being switched off for good.</summary>
    internal bool IsBeingDestroyed { get; set; }

    internal void MarkDestroyed()
    {
        Exists = false;
    }
}
