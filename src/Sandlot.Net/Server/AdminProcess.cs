using Sandlot.Net.Cluster;

namespace Sandlot.Net.Server;

/// <summary>One process of the cluster as the operator sees it: where players reach it, its load and its rooms.</summary>
/// <param name="IsSelf">The process the operator is typing on.</param>
public sealed record AdminProcess(string Id, string Address, int Port, int Load, bool IsSelf, IReadOnlyList<ClusterRoom> Rooms);
