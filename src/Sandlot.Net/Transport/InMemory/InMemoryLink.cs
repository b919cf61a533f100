namespace Sandlot.Net.Transport.InMemory;

/// <summary>A connection between one in-memory client and one in-memory server.</summary>
internal sealed class InMemoryLink
{
    public InMemoryLink(int id, InMemoryLinkOptions options)
    {
        Id = id;
        Options = options;
    }

    public int Id { get; }

    public InMemoryLinkOptions Options { get; }

    public InMemoryLane ToServer { get; } = new();

    public InMemoryLane ToClient { get; } = new();

    /// <summary>The server has accepted the connection and not closed it.</summary>
    public bool ServerOpen { get; set; }

    public bool ClientOpen { get; set; }

    /// <summary>Time at which the client went silent, or -1.</summary>
    public long VanishedAt { get; set; } = -1;
}
