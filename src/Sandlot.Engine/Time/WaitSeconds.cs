namespace Sandlot.Engine.Time;

/// <summary>Yielded by a routine to resume after this many scaled seconds (never in the same frame).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
