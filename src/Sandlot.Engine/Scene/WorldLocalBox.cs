namespace Sandlot.Engine.Scene;

/// <summary>Holds one world-local value, so reading and writing it never boxes.</summary>
internal sealed class WorldLocalBox<T>(T value)
{
    public T Value = value;
}
