namespace Sandlot.Net.Transport.LiteNet;

/// <summary>Settings shared by both ends of the UDP transport.</summary>
public sealed class LiteNetSettings
{
    /// <summary>Tells our peers from stray traffic at connection time.</summary>
    public string ConnectionKey { get; init; } = "sandlot";

    /// <summary>Fixed datagram size; small enough for ordinary links, large enough to batch a frame's streams.</summary>
    public int Mtu { get; init; } = 1232;

    /// <summary>
    /// Caps a reliable message at this many fragments. The library's default allows 65,535, which would let
    /// one peer make the other reassemble about 90 MB; 64 fragments is about 75 KB.
    /// </summary>
    public int MaxFragments { get; init; } = 64;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    public int PingIntervalMs { get; init; } = 1000;

    /// <summary>
    /// Let the library call the system's socket functions directly (Linux and Windows only), which costs a
    /// busy server about a fifth less time per packet in one measurement.
    /// </summary>
    public bool NativeSockets { get; init; }

    /// <summary>Count bytes and packets (see the transports' statistics properties).</summary>
    public bool EnableStatistics { get; init; }

    /// <summary>Largest unreliable packet we build; leaves room for the library's headers within <see cref="Mtu"/>.</summary>
    internal int MaxUnreliablePacket => Mtu - 64;

    /// <summary>Largest reliable packet within <see cref="MaxFragments"/>, with room for the library's fragment headers.</summary>
    internal int MaxReliablePacket => MaxFragments * (Mtu - 64);
}
