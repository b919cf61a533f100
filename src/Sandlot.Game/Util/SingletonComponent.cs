using Sandlot.Engine.Scene;

namespace Sandlot.Game.Util;

/// <summary>
/// A component that is the one of its kind in a scene: it stores itself in <see cref="Instance"/> when created
/// and clears it when destroyed. The storage belongs to the world, so every client has its own.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static readonly WorldLocal<T?> s_instance = new();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Each kind of singleton is reached as Kind.Instance.")]
    public static T? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    protected override void OnCreated() => s_instance.Set(World, (T)this);

    protected override void OnDestroyed()
    {
        if (s_instance.Get(World) == this)
        {
            s_instance.Set(World, null);
        }
    }
}
