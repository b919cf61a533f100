namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>
/// One measured run: the owner's script, the one-way delay from the owner to the viewer through the server (half on
/// each of the two links), its jitter either way, and the share of state packets lost (split over the two links);
/// over the in-memory network, or with <see cref="Udp"/> over real UDP through a fault proxy, in real time.
/// </summary>
public sealed record CopyCase(CopyScript Script, int LatencyMs, double Loss, int JitterMs = 10, int Seed = 1, float Seconds = 5f, bool Udp = false)
{
    public override string ToString() => $"{Script} {LatencyMs} ms ±{JitterMs} {Loss:P0} loss seed {Seed}{(Udp ? " UDP" : string.Empty)}";
}
