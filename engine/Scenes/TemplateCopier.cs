/*
 * Clones a scene object tree in passes that share one map from source to copy. CopyTree walks the
 * template, creates the objects and shallow component clones, and fills the map. Remap then swaps
 * references inside each cloned component, which needs the complete map because a component may
 * point at an object later in the tree. RunCopied and the caller's place step follow, all between
 * BeginDeferred and EndDeferred.
 */
using System.Collections;
using System.Reflection;

namespace Rollaway.Engine.Scenes;

/// <summary>Copies a template with its children and components, carrying internal references over to the copies.</summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Filled once per component type and read under its own lock, since reflection over the same
    /// type would repeat for every copy.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Builds the copy with its lifecycle held back, so the created steps see the whole tree with its references.</summary>
    public static SceneObject Copy(Runtime runtime, SceneObject template, Action<SceneObject> place)
    {
        // Keys match by identity, so a component type that overrides Equals cannot be mistaken for
        // another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var built = new List<SceneObject>();
        runtime.Lifecycle.BeginDeferred();
        SceneObject root;
        try
        {
            root = CopyTree(runtime, template, null, map, copies, built);
            foreach ((Component _, Component copy) in copies) Remap(copy, map);
            // A second loop, so no component's copied step meets a sibling that still points into
            // the template.
            foreach ((Component _, Component copy) in copies) copy.RunCopied();
            place(root);
        }
        finally
        {
            // Runs on a throw as well, so deferral ends with whatever objects were built by then.
            runtime.Lifecycle.EndDeferred(built);
        }
        return root;
    }

    private static SceneObject CopyTree(Runtime runtime, SceneObject source, SceneObject? parent,
        Dictionary<object, object> map, List<(Component, Component)> copies, List<SceneObject> built)
    {
        SceneObject copy = runtime.CreateObject(source.Name, parent);
        built.Add(copy);
        copy.Tag = source.Tag;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // Object and transform are entered separately because a field may hold either one.
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component c in source.Components)
        {
            Component cc = c.CloneShallow();
            map[c] = cc;
            copies.Add((c, cc));
            copy.AddComponent(cc);
        }
        foreach (Transform child in source.Transform.Children) CopyTree(runtime, child.SceneObject, copy, map, copies, built);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(copy.GetType()))
        {
            object? value = f.GetValue(copy);
            if (value is null) continue;
            if (value is SceneObject or Transform or Component)
            {
                // A target outside the template has no entry, so the copy keeps pointing at the
                // same outside object.
                if (map.TryGetValue(value, out object? mapped)) f.SetValue(copy, mapped);
            }
            else if (value is Array array && IsReferenceElement(array.GetType().GetElementType()))
            {
                // A new array even when nothing maps, so later writes do not reach the template's.
                // For example, [child, outsider, null] becomes [child's copy, outsider, null].
                var fresh = (Array)array.Clone();
                for (int i = 0; i < fresh.Length; i++)
                {
                    object? e = fresh.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out object? m)) fresh.SetValue(m, i);
                }
                f.SetValue(copy, fresh);
            }
            else if (value is IList list && value.GetType().IsGenericType
                     && IsReferenceElement(value.GetType().GetGenericArguments()[0]))
            {
                var fresh = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? e in list) fresh.Add(e is not null && map.TryGetValue(e, out object? m) ? m : e);
                f.SetValue(copy, fresh);
            }
        }
    }

    /// <summary>
    /// Judges the declared element type, not the contents: a Component[] passes, an object[] does
    /// not.
    /// </summary>
    private static bool IsReferenceElement(Type? t) =>
        t is not null && (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t));

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? fields)) return fields;
            var list = new List<FieldInfo>();
            // Climbs the bases because GetFields omits a base's private fields; DeclaredOnly keeps
            // inherited ones from appearing twice. Component's own fields are left out.
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
