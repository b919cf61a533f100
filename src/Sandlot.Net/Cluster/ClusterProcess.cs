namespace Sandlot.Net.Cluster;

/// <summary>One room server process as the cluster sees it: where clients reach it, how busy it is, what it hosts.</summary>
/// <param name="Load">Connections it holds; a new room goes to the process with the fewest.</param>
public sealed record ClusterProcess(string Id, string Address, int Port, int Load, IReadOnlyList<ClusterRoom> Rooms);
