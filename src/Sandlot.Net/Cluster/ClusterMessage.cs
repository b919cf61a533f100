using Sandlot.Net.Protocol;

namespace Sandlot.Net.Cluster;

/// <summary>A seat request or its answer, between two processes of a cluster.</summary>
/// <param name="RequestId">Chosen by the asking process, so it can match the answer to its client.</param>
/// <param name="From">The process that sent it, where the answer goes.</param>
public sealed record ClusterMessage(ClusterMessageKind Kind, long RequestId, string From, SeatKind Seat, string GameVersion, string RoomName, string Nickname)
{
    /// <summary>Answer: <see cref="JoinFailureCode.None"/> when a seat was reserved.</summary>
    public JoinFailureCode Code { get; init; }

    /// <summary>Answer: why not, in words a player can read.</summary>
    public string Text { get; init; } = string.Empty;

    public string Token { get; init; } = string.Empty;

    /// <summary>Answer: where the client connects to use the token.</summary>
    public string Address { get; init; } = string.Empty;

    public int Port { get; init; }
}
