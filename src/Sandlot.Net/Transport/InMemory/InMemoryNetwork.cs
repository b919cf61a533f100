namespace Sandlot.Net.Transport.InMemory;

/// <summary>
/// A simulated network for tests, driven by a manual clock: nothing moves until <see cref="Advance"/>
/// and the endpoints' Poll calls. Faults come from a seeded random source, so runs repeat exactly.
/// LiteNetLib's own loss and latency simulation is compiled out of its release package, so faults live here.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Dictionary<string, InMemoryServerTransport> _servers = new(StringComparer.Ordinal);
    private int _nextLinkId = 1;

    public InMemoryNetwork(int seed = 1)
    {
        Random = new Random(seed);
    }

    public long NowMs { get; private set; }

    internal Random Random { get; }

    public void Advance(long milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        NowMs += milliseconds;
    }

    public InMemoryServerTransport CreateServer(string address = "server")
    {
        var server = new InMemoryServerTransport(this, address);
        _servers[address] = server;
        return server;
    }

    public InMemoryClientTransport CreateClient(InMemoryLinkOptions? options = null) =>
        new(this, options ?? InMemoryLinkOptions.Perfect);

    internal InMemoryServerTransport? FindServer(string address) =>
        _servers.TryGetValue(address, out var server) && server.IsRunning ? server : null;

    internal int NextLinkId() => _nextLinkId++;
}
