namespace Sandlot.Engine.Time;

/// <summary>Yielded by a routine to resume on the next frame; yielding null does the same.</summary>
public sealed class WaitOneFrame
{
    public static WaitOneFrame Instance { get; } = new();

    private WaitOneFrame()
    {
    }
}
