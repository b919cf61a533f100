/*
 * Turns a component type into CallbackKinds flags by reflection: KindsOf answers from the cache
 * and runs Inspect on a miss, which tests each callback through Overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sandlot.Engine.Scene;

/// <summary>Finds, once per component type, which callbacks it overrides.</summary>
internal static class ComponentTypeInfo
{
    // Type metadata is the same for every world, so one process-wide cache is safe.
    private static readonly ConcurrentDictionary<Type, CallbackKinds> s_kinds = new();

    public static CallbackKinds KindsOf(Type type) => s_kinds.GetOrAdd(type, Inspect);

    private static CallbackKinds Inspect(Type type)
    {
        // Flags add up: a type overriding only OnFrame and OnGui gives 1 | 8 = 9.
        var kinds = CallbackKinds.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            kinds |= CallbackKinds.Frame;
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            kinds |= CallbackKinds.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            kinds |= CallbackKinds.AfterFrame;
        }

        if (Overrides(type, nameof(Component.OnGui)))
        {
            kinds |= CallbackKinds.Gui;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the callbacks are protected internal.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Component.
        return method != null && method.DeclaringType != typeof(Component);
    }
}
