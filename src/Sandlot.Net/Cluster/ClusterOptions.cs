namespace Sandlot.Net.Cluster;

/// <summary>How a room server takes part in a cluster.</summary>
public sealed record ClusterOptions
{
    /// <summary>The address other processes send this one's clients to: one they can reach.</summary>
    public string PublicAddress { get; init; } = "127.0.0.1";

    /// <summary>The port clients reach this process on.</summary>
    public int PublicPort { get; init; } = 7777;

    /// <summary>Shortest time between two publications of this process's state while it changes.</summary>
    public int PublishIntervalMs { get; init; } = 100;

    /// <summary>How often the other processes' state is read back for the lobby.</summary>
    public int RefreshIntervalMs { get; init; } = 100;

    /// <summary>How long a reserved seat waits for its player.</summary>
    public int SeatLifetimeMs { get; init; } = 10_000;

    /// <summary>How long a client waits for the owner's answer before it is told the owner did not answer.</summary>
    public int SeatRequestTimeoutMs { get; init; } = 3_000;
}
