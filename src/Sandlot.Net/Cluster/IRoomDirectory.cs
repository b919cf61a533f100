using System.Diagnostics.CodeAnalysis;

namespace Sandlot.Net.Cluster;

/// <summary>
/// The shared list of the processes of a cluster and their rooms, and the bus between them. A room server calls it
/// only from its polling thread, and nothing here may block that thread: publishing hands over the latest state,
/// which the directory writes in its own time; what other processes publish and send is read from snapshots and
/// a queue. Each process owns its rooms; the directory only tells the others about them.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>This process's id in the directory, unique in the cluster.</summary>
    string ProcessId { get; }

    /// <summary>The other live processes as last read, rooms included; replaced as a whole when anything changes.</summary>
    IReadOnlyList<ClusterProcess> Others { get; }

    /// <summary>The directory reaches the others at the moment; false while its store is away (messages would be lost).</summary>
    bool IsConnected { get; }

    /// <summary>Hands over this process's current state; the directory keeps it current until the next call.</summary>
    void Publish(ClusterProcess self);

    /// <summary>Sends a message to one process; lost when that process is gone (the sender times out).</summary>
    void Send(string processId, ClusterMessage message);

    /// <summary>
    /// Waits at most this long for a message or a change of the others, so an idle server wakes for a seat request
    /// at once rather than at its next poll; true when something came.
    /// </summary>
    bool WaitForChange(int milliseconds);

    /// <summary>The next message another process sent to this one, if any.</summary>
    bool TryReceive([NotNullWhen(true)] out ClusterMessage? message);
}
