namespace Sandlot.Engine.Scene;

/// <summary>Makes a world the current one until disposed, then restores the previous one.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? _previous;

    internal WorldScope(World? previous) => _previous = previous;

    public void Dispose() => World.SetCurrent(_previous);
}
