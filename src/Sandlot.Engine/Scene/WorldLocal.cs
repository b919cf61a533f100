namespace Sandlot.Engine.Scene;

/// <summary>
/// A value that each world keeps for itself: the storage behind a singleton's static <c>Instance</c>
/// or a class-wide flag. It reads and writes the slot of <see cref="World.Current"/>.
/// </summary>
public sealed class WorldLocal<T>
{
    // Slots are numbered across every value type, not per T: a generic static would give each T its own count.
    private readonly int _slot = World.AllocateLocalSlot();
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
