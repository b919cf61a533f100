namespace Sandlot.Net.Transport.InMemory;

/// <summary>Faults one in-memory link adds, in both directions.</summary>
public sealed class InMemoryLinkOptions
{
    public static InMemoryLinkOptions Perfect { get; } = new();

    /// <summary>One-way delay.</summary>
    public int LatencyMs { get; init; }

    /// <summary>Each packet's one-way delay varies by up to this much either way (uniformly), never below zero.</summary>
    public int JitterMs { get; init; }

    /// <summary>Chance that an unreliable packet is lost.</summary>
    public double UnreliableLoss { get; init; }

    /// <summary>Chance that a reliable packet is lost once and resent, delaying it and everything behind it.</summary>
    public double ReliableLoss { get; init; }

    public int ResendDelayMs { get; init; } = 200;

    /// <summary>Chance that an unreliable packet is held back by up to <see cref="ReorderJitterMs"/>.</summary>
    public double ReorderChance { get; init; }

    public int ReorderJitterMs { get; init; } = 60;

    /// <summary>How long the server waits for a silent client before it reports a timeout.</summary>
    public int TimeoutMs { get; init; } = 5000;
}
