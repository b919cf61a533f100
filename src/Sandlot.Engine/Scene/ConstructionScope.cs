namespace Sandlot.Engine.Scene;

/// <summary>
/// While open, new objects and components wait; when the outermost scope closes, they are created
/// and enabled in the order they were made, with every reference the builder set already in place.
/// </summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly World _world;

    internal ConstructionScope(World world) => _world = world;

    public void Dispose() => _world.EndConstruction();
}
