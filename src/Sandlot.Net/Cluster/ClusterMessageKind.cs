namespace Sandlot.Net.Cluster;

public enum ClusterMessageKind : byte
{
    /// <summary>A process asks the owner for a seat (or for room to create one) on behalf of a client.</summary>
    SeatRequest = 1,

    /// <summary>The owner's answer: a token and its address, or why not.</summary>
    SeatAnswer = 2,
}
