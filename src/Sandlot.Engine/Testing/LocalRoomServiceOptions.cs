using Microsoft.Extensions.Logging;
using Sandlot.Engine.Scene;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Engine.Testing;

/// <summary>How a <see cref="LocalRoomService"/> is set up.</summary>
public sealed class LocalRoomServiceOptions
{
    /// <summary>Client worlds created at start; more can be added later with <see cref="LocalRoomService.AddClient"/>.</summary>
    public int Clients { get; init; } = 2;

    public float FrameTime { get; init; } = WorldStepping.DefaultFrameTime;

    /// <summary>Seed of the simulated network's faults; each client world is seeded from it too.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Faults of every client's link unless <see cref="LocalRoomService.AddClient"/> names others.</summary>
    public InMemoryLinkOptions Link { get; init; } = InMemoryLinkOptions.Perfect;

    public RoomServerOptions Server { get; init; } = new();

    /// <summary>Where the room server writes its log; nowhere when null.</summary>
    public ILogger? ServerLogger { get; init; }

    public string GameVersion { get; init; } = "test";

    /// <summary>Runs on every client world before it connects: register templates and scenes here.</summary>
    public Action<World>? Setup { get; init; }

    /// <summary>Connect each client as it is created.</summary>
    public bool Connect { get; init; } = true;
}
