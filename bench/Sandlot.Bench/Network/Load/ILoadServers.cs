namespace Sandlot.Bench.Network.Load;

/// <summary>The server processes a load run drives: one child of net-load, or the processes of a cluster.</summary>
internal interface ILoadServers
{
    /// <summary>Their figures from the latest <see cref="Stats"/>, printed beside the row.</summary>
    string LastExtra { get; }

    /// <summary>False when the servers do not count the messages they deliver; the run counts what the clients received instead.</summary>
    bool CountsDelivered { get; }

    /// <summary>CPU time of every server process together, in milliseconds, messages delivered and datagrams sent so far.</summary>
    (double CpuMs, long Delivered, long Datagrams) Stats();

    /// <summary>Starts the servers' own delay figures afresh.</summary>
    void Reset();
}
