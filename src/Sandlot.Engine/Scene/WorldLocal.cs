namespace Sandlot.Engine.Scene;

/// <summary>
/// A value that each world keeps for itself: the storage behind a singleton's static <c>Instance</c>
/// or a class-wide flag. It reads and writes the slot of <see cref="World.Current"/>.
/// </summary>
public sealed class WorldLocal<T>
{
    private static int s_nextSlot = -1;
    private readonly int _slot = Interlocked.Increment(ref s_nextSlot);
    private readonly T _initial;

    public WorldLocal(T initial = default!) => _initial = initial;

    public T Value
    {
        get => Box(World.Current).Value;
        set => Box(World.Current).Value = value;
    }

    public T Get(World world) => Box(world).Value;

    public void Set(World world, T value) => Box(world).Value = value;

    private WorldLocalBox<T> Box(World world) => world.LocalSlot(_slot, _initial);
}
