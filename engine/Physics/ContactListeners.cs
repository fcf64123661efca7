using System.Reflection;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Physics;

/// <summary>Knows which component types handle trigger and collision notifications, so objects without handlers are skipped.</summary>
internal static class ContactListeners
{
    public const int Entered = 1;
    public const int Left = 2;
    public const int Collided = 4;

    private static readonly Dictionary<Type, int> Cache = new();

    /// <summary>Looks a component type up ahead of its first notification (when it is enabled, so during a load, not in play).</summary>
    public static void Learn(Type type) => HooksOf(type);

    public static bool Has(SceneObject target, int hook)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((HooksOf(components[i].GetType()) & hook) != 0) return true;
        }
        return false;
    }

    private static int HooksOf(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out int hooks)) return hooks;
            hooks = (Overrides(type, "OnTriggerEntered", typeof(Collider)) ? Entered : 0)
                    | (Overrides(type, "OnTriggerLeft", typeof(Collider)) ? Left : 0)
                    | (Overrides(type, "OnCollided", typeof(Collision)) ? Collided : 0);
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name, Type argument)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { argument });
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
