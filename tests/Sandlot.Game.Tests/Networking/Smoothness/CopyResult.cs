using System.Globalization;

namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>
/// How a copy followed its owner: the delay it showed beyond the network's (fitted), its error against the owner's
/// pose that much earlier, the frames on which it jumped (moved more than <see cref="CopySmoothness.SnapMetres"/>
/// apart from how the delayed owner moved), and its longest stand-still while the delayed owner moved.
/// </summary>
public sealed record CopyResult(CopyCase Case, float AddedDelayMs, float P95Error, float MaxError, int Snaps, float LongestFreezeSeconds, float TopSpeed, int Frames)
{
    public const string Header = "script   L ms  loss   added ms   p95 m   max m  snaps  freeze s  top m/s";

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "{0,-8} {1,4} {2,5:P0} {3,9:F0} {4,7:F3} {5,7:F3} {6,6} {7,9:F3} {8,8:F1}",
        Case.Script,
        Case.LatencyMs,
        Case.Loss,
        AddedDelayMs,
        P95Error,
        MaxError,
        Snaps,
        LongestFreezeSeconds,
        TopSpeed);
}
