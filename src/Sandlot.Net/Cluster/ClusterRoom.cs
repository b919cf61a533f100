namespace Sandlot.Net.Cluster;

/// <summary>What the lobby of any process shows of a room another process owns.</summary>
/// <param name="Listed">The room's properties that its creator chose to show in the lobby.</param>
public sealed record ClusterRoom(string GameVersion, string Name, int Players, int MaxPlayers, bool IsOpen, bool IsVisible, IReadOnlyDictionary<string, object?> Listed);
