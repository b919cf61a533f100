/*
 * Calls Connect with settings while a RecordingServiceNetwork stands between the world and the
 * local service's network and lists the requests it gets. Each test compares those requests with
 * the connection state that results. Joining asks only for a client transport, hosting first asks
 * for a service on loopback or on the LAN, and a world with no network ends in a failed
 * connection. ServiceNetwork has to be set before Connect is called.
 */
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>Connecting by settings goes over the network the world's builder chose; the engine makes no socket of its own.</summary>
public sealed class ServiceNetworkTests
{
    [Fact]
    public void Joining_by_settings_connects_over_the_transport_the_host_gave()
    {
        // No clients are made up front and the added one is not connected for us, so the Connect
        // call below is the only way into the lobby.
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 0, Connect = false });
        var world = service.AddClient("joiner");
        var network = new RecordingServiceNetwork(service.Network);
        world.Network.ServiceNetwork = network;

        world.Network.Connect(new NetworkSettings { Hosting = NetworkHostingMode.Join, Address = LocalRoomService.ServerAddress, GameVersion = "1", Nickname = "joiner" });
        var inLobby = service.StepUntil(() => world.Network.InLobby);

        Assert.True(inLobby);
        Assert.Equal(["client"], network.Calls);
        Assert.IsType<InMemoryClientTransport>(world.Network.Transport);
    }

    [Theory]
    [InlineData(NetworkHostingMode.Embedded, "loopback", false, ClientState.Connecting)]
    [InlineData(NetworkHostingMode.HostLan, "lan", true, ClientState.Disconnected)]
    public void Hosting_by_settings_asks_the_host_s_network_for_the_service(NetworkHostingMode mode, string asked, bool allInterfaces, ClientState state)
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 0 });
        using var host = new TestWorld("host");
        // The expected state also marks the LAN row, the only one in which failing to host is
        // logged as an error.
        if (state == ClientState.Disconnected)
        {
            host.ExpectError("Cannot host on port");
        }

        var world = host.World;
        var network = new RecordingServiceNetwork(service.Network);
        world.Network.ServiceNetwork = network;

        world.Network.Connect(new NetworkSettings { Hosting = mode, Port = 7811, GameVersion = "1", Nickname = "host" });

        // The request to host must come first. In the Embedded row a "client" request follows it,
        // and HostOptions still holds a single entry because joining adds none.
        Assert.Equal(asked, network.Calls[0]);
        var options = Assert.Single(network.HostOptions);
        Assert.Equal(7811, options.Port);
        Assert.Equal(allInterfaces, options.ListenOnAllInterfaces);
        // Embedded found another game hosting and joins it on loopback; a LAN host that cannot open its port stops there.
        Assert.Equal(state == ClientState.Connecting ? ["loopback", "client"] : ["lan"], network.Calls);
        Assert.Equal(state, world.Network.State);
    }

    [Fact]
    public void A_world_given_no_network_refuses_to_connect_by_settings_with_a_log_line_and_a_failed_connection()
    {
        using var alone = new TestWorld("alone");
        alone.ExpectError("needs a network");
        var world = alone.World;
        var log = alone.Log;
        // The probe is in the world before Connect, so it is there to hear the failure.
        var probe = new SceneObject(world, "probe").AddComponent<DisconnectProbe>();

        world.Network.Connect(new NetworkSettings { Hosting = NetworkHostingMode.Join });
        // One frame is run before the causes are read, so a callback delivered on the next frame
        // is counted too.
        world.Frame(1 / 60f);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("needs a network", StringComparison.Ordinal));
        Assert.Equal(ClientState.Disconnected, world.Network.State);
        Assert.Equal([DisconnectCause.ConnectionFailed], probe.Causes);
    }
}
