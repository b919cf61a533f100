using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Sandlot.Net.Cluster;

/// <summary>One room server's place in an <see cref="InMemoryClusterHub"/>.</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    private readonly InMemoryClusterHub _hub;
    private readonly ConcurrentQueue<ClusterMessage> _inbox = new();

    internal InMemoryRoomDirectory(InMemoryClusterHub hub, string processId)
    {
        _hub = hub;
        ProcessId = processId;
    }

    public string ProcessId { get; }

    public IReadOnlyList<ClusterProcess> Others => _hub.OthersOf(this);

    /// <summary>What this member last published; null before the first call.</summary>
    public ClusterProcess? Published { get; private set; }

    /// <summary>True unless a test cuts this member off, as a process whose store went away.</summary>
    public bool IsConnected { get; set; } = true;

    public void Publish(ClusterProcess self) => Published = self;

    public void Send(string processId, ClusterMessage message) => _hub.Deliver(processId, message);

    /// <summary>Messages arrive as they are sent, between the polls of a test's one thread: nothing to wait for.</summary>
    public bool WaitForChange(int milliseconds) => !_inbox.IsEmpty;

    public bool TryReceive([NotNullWhen(true)] out ClusterMessage? message) => _inbox.TryDequeue(out message);

    /// <summary>Leaves the cluster as a stopped or dead process does once its record has expired.</summary>
    public void Dispose() => _hub.Leave(this);

    internal void Enqueue(ClusterMessage message) => _inbox.Enqueue(message);
}
