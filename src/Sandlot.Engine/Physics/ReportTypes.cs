using System.Collections.Concurrent;
using System.Reflection;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>Finds, once per component type, whether it overrides trigger or collision callbacks.</summary>
internal static class ReportTypes
{
    // Type metadata is the same for every world, so one process-wide cache is safe.
    private static readonly ConcurrentDictionary<Type, ReportKinds> s_kinds = new();

    public static ReportKinds KindsOf(Type type) => s_kinds.GetOrAdd(type, Inspect);

    public static ReportKinds KindsOf(SceneObject obj)
    {
        var kinds = ReportKinds.None;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            kinds |= KindsOf(components[i].GetType());
        }

        return kinds;
    }

    private static ReportKinds Inspect(Type type)
    {
        var kinds = ReportKinds.None;
        if (Overrides(type, nameof(Component.OnTriggerEntered)) || Overrides(type, nameof(Component.OnTriggerStaying)) || Overrides(type, nameof(Component.OnTriggerLeft)))
        {
            kinds |= ReportKinds.Trigger;
        }

        if (Overrides(type, nameof(Component.OnCollisionEntered)) || Overrides(type, nameof(Component.OnCollisionStaying)) || Overrides(type, nameof(Component.OnCollisionLeft)))
        {
            kinds |= ReportKinds.Collision;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.Name == name && method.DeclaringType != typeof(Component) && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
