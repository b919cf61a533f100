namespace Sandlot.Net.Cluster;

/// <summary>
/// A cluster directory that lives in one process's memory: several room servers in one program (tests, a host
/// running a few servers side by side) share it. Everything is immediate and in order, so runs repeat exactly.
/// </summary>
public sealed class InMemoryClusterHub
{
    private readonly Dictionary<string, InMemoryRoomDirectory> _members = new(StringComparer.Ordinal);
    private int _nextId = 1;

    /// <summary>A new member; its id is "p1", "p2", ... in order of joining.</summary>
    public InMemoryRoomDirectory Join()
    {
        lock (_members)
        {
            var member = new InMemoryRoomDirectory(this, "p" + _nextId++);
            _members[member.ProcessId] = member;
            return member;
        }
    }

    internal void Leave(InMemoryRoomDirectory member)
    {
        lock (_members)
        {
            _members.Remove(member.ProcessId);
        }
    }

    internal List<ClusterProcess> OthersOf(InMemoryRoomDirectory member)
    {
        lock (_members)
        {
            var others = new List<ClusterProcess>(_members.Count);
            foreach (var other in _members.Values)
            {
                if (other != member && other.Published is { } state)
                {
                    others.Add(state);
                }
            }

            others.Sort(static (a, b) => string.CompareOrdinal(a.Id, b.Id));
            return others;
        }
    }

    internal void Deliver(string processId, ClusterMessage message)
    {
        lock (_members)
        {
            if (_members.TryGetValue(processId, out var target))
            {
                target.Enqueue(message);
            }
        }
    }
}
