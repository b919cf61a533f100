namespace Sandlot.Net.Transport.Faults;

/// <summary>What a <see cref="UdpFaultProxy"/> does to each datagram, the same in both directions.</summary>
public sealed class UdpFaultOptions
{
    /// <summary>One-way delay added to every datagram.</summary>
    public int LatencyMs { get; init; }

    /// <summary>Each datagram's delay varies by up to this much either way (uniformly), never below zero.</summary>
    public int JitterMs { get; init; }

    /// <summary>Chance that a datagram is dropped.</summary>
    public double Loss { get; init; }

    /// <summary>Chance that a datagram is sent twice (the copy a little later).</summary>
    public double DuplicateChance { get; init; }

    /// <summary>Chance that a datagram is held back by up to <see cref="ReorderMs"/>, so later ones overtake it.</summary>
    public double ReorderChance { get; init; }

    public int ReorderMs { get; init; } = 60;

    /// <summary>Seed of the faults' random source.</summary>
    public int Seed { get; init; } = 1;
}
