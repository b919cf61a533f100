/*
 * Checks that a client's estimate of server time is the network clock plus the one-way latency,
 * whatever offset its own clock has.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Tests.Support;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Client;

public sealed class ServerClockTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 12_345)]
    [InlineData(100, -777)]
    public void The_server_clock_estimate_reads_the_arrival_time_of_a_message_sent_now(int latencyMs, long skewMs)
    {
        using var cluster = new TestCluster();
        var transport = cluster.Network.CreateClient(new InMemoryLinkOptions { LatencyMs = latencyMs });
        using var client = new RoomClient(transport, clock: () => cluster.Network.NowMs + skewMs);
        client.Connect("server", 0, TestCluster.GameVersion, "clock");
        for (var i = 0; i < 100 && client.State != ClientState.InLobby; i++)
        {
            cluster.Step();
            client.Service();
        }

        cluster.Network.Advance(1234);

        Assert.Equal(ClientState.InLobby, client.State);
        // With latency 100 and skew -777 the local clock runs 777 ms behind, yet only the 100
        // appears here, so the skew must cancel out.
        Assert.Equal(cluster.Network.NowMs + latencyMs, client.ServerTimeMs);
    }
}
