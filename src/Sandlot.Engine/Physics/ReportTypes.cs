using System.Collections.Concurrent;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>Finds, once per component type, whether it listens to trigger or collision reports.</summary>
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
        if (typeof(ITriggerListener).IsAssignableFrom(type))
        {
            kinds |= ReportKinds.Trigger;
        }

        if (typeof(ICollisionListener).IsAssignableFrom(type))
        {
            kinds |= ReportKinds.Collision;
        }

        return kinds;
    }
}
