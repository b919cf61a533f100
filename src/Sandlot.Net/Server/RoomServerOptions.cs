using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

/// <summary>Caps and limits of one room server.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Connections at once, handshaking ones included.</summary>
    public int MaxConnections { get; init; } = 4096;

    public int MaxRooms { get; init; } = 1024;

    /// <summary>Player limit of a room that asks for 0, and the ceiling of any room's limit.</summary>
    public byte MaxPlayersPerRoom { get; init; } = 32;

    public int MaxObjectsPerRoom { get; init; } = 4096;

    /// <summary>A connection that has not said hello by then is closed and frees its slot.</summary>
    public int HandshakeTimeoutMs { get; init; } = 5000;

    /// <summary>Shortest time between two room-list pushes to the lobby.</summary>
    public int RoomListIntervalMs { get; init; } = 200;

    /// <summary>Room-list bytes per second each lobby client receives at most; a larger list is pushed less often.</summary>
    public int RoomListBytesPerSecond { get; init; } = 64 * 1024;

    /// <summary>
    /// Frames a client may send per second on average; the bucket holds <see cref="MessageBurst"/>. A full
    /// sandbox room's master sends about a hundred: its batched streams, split at the datagram size, and its calls.
    /// </summary>
    public double MessageRate { get; init; } = 600;

    public double MessageBurst { get; init; } = 1200;

    /// <summary>
    /// Bytes a client may send per second on average. A full sandbox room's master (its own character,
    /// a hundred props and three vehicles, batched at 20 Hz) sends at most about a quarter of it, even with every prop moving.
    /// </summary>
    public double ByteRate { get; init; } = 384 * 1024;

    /// <summary>Messages the server may deliver to others per second on one client's behalf.</summary>
    public double FanOutMessageRate { get; init; } = 6000;

    /// <summary>
    /// Bytes the server may deliver to others per second on one client's behalf: what stops a client
    /// that sends large calls to a full room, making the server send many times what it receives.
    /// </summary>
    public double FanOutByteRate { get; init; } = 4 * 1024 * 1024;

    /// <summary>The byte and fan-out budgets hold this many seconds of their rate as a burst.</summary>
    public double BurstSeconds { get; init; } = 2;

    /// <summary>Highest actor number a room hands out before it reuses free ones; at most <see cref="ViewIds.MaxActor"/>.</summary>
    public int MaxActorNumber { get; init; } = ViewIds.MaxActor;

    /// <summary>Kick and refusal lines written per second at most; the rest are counted and summed up once a second.</summary>
    public int LogLinesPerSecond { get; init; } = 20;

    /// <summary>Ownership rule of the fixed scene views (ids below <see cref="ViewIds.PerActor"/>).</summary>
    public OwnershipOption SceneViewOwnership { get; init; } = OwnershipOption.Fixed;

    /// <summary>Reliable bytes gathered for one recipient before they are sent without waiting for the flush.</summary>
    public int ReliableGatherLimit { get; init; } = 16 * 1024;

    /// <summary>
    /// Shortest time between two packets to one recipient on a small server, and so the longest a gathered
    /// frame waits: a frame for a recipient whose previous packet left longer ago than the interval goes out
    /// at the end of the poll that made it; otherwise it waits until the interval after that packet, and
    /// whatever else arrives for the recipient meanwhile rides in the same one. 0 sends after every poll.
    /// A busier server gathers longer (see <see cref="BusyFlushIntervalMs"/>).
    /// </summary>
    public int FlushIntervalMs { get; init; } = 6;

    /// <summary>
    /// The interval of a server with <see cref="BusyConnections"/> connections or more; in between it grows
    /// in step with the connections from <see cref="FlushIntervalMs"/>. A packet costs the server about the
    /// same whatever it holds, so its sending costs its recipients over the interval: a full server that
    /// kept 6 ms spent about twice a bare relay's CPU per message on datagrams, while a small one, whose
    /// datagrams cost nothing, keeps the short delay. 30 ms at 1,200 players adds about 32 ms at the 99th
    /// percentile, under what a bare relay that sends on arrival reaches there, and costs about a tenth
    /// less CPU than 25 ms, whose cost per message came within a few percent of the budget on a quiet machine.
    /// </summary>
    public int BusyFlushIntervalMs { get; init; } = 30;

    /// <summary>Connections at which the flush interval reaches <see cref="BusyFlushIntervalMs"/>; 0 keeps <see cref="FlushIntervalMs"/> at any load.</summary>
    public int BusyConnections { get; init; } = 1000;

    /// <summary>
    /// Threads that handle the rooms' traffic and send the packets, the polling thread included. Rooms
    /// are handled side by side; the lobby and whatever crosses rooms stays on the polling thread. More
    /// than one needs a transport whose send may be called from several threads at once (the UDP one)
    /// and a thread-safe logger; 1 keeps everything on one thread, in arrival order.
    /// </summary>
    public int WorkerThreads { get; init; } = 1;

    public NetLimits Limits { get; init; } = NetLimits.Default;
}
