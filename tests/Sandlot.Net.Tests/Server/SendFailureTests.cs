/*
 * Checks how the server copes with connections that go bad, at the transport and in the protocol.
 * The first test drives a RoomServer over a scripted transport that fails sends to one connection,
 * passing the time to Poll by hand. The second uses a cluster of raw peers that all get kicked
 * together and checks that the log stays short.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

/// <summary>A packet the transport refuses costs that one connection, is logged, and never stops the server.</summary>
public sealed class SendFailureTests
{
    [Fact]
    public void A_refused_send_is_logged_and_closes_only_that_connection()
    {
        using var transport = new ScriptedServerTransport();
        var log = new ListLogger();
        using var server = new RoomServer(transport, new RoomServerOptions(), log);
        server.Start();
        transport.FailSendsTo = 2;
        for (var connection = 1; connection <= 3; connection++)
        {
            transport.Connect(connection);
            transport.Deliver(connection, Hello($"p{connection}"));
        }

        server.Poll(10);
        server.Poll(20);

        Assert.True(log.Contains("failed; closing it"));
        Assert.Equal([2], transport.Disconnected);
        // Three connected and number 2 was closed, which leaves two; the newcomer below brings the
        // count back to three.
        Assert.Equal(2, server.ConnectionCount);
        Assert.True(server.Stats.SendFailures > 0);

        transport.Connect(4);
        transport.Deliver(4, Hello("p4"));
        server.Poll(30);
        Assert.Equal(3, server.ConnectionCount);
        server.Stop();
        Assert.Equal(0, log.Count(LogLevel.Critical));
    }

    [Fact]
    public void Kick_lines_are_rate_limited_and_summed_up_with_a_count()
    {
        using var cluster = new TestCluster(new RoomServerOptions { LogLinesPerSecond = 5 });
        var peers = Enumerable.Range(0, 40).Select(_ => new RawPeer(cluster.Network)).ToList();
        cluster.Step();
        peers.ForEach(p => p.Send([0xFF, 0xFF, 0xFF, 0xFF]));
        // The summary covers a whole second, so the wait must run past the end of it.
        cluster.Settle(150);

        Assert.Equal(40, cluster.Server.Stats.Kicks);
        // Of 40 kicks, the limit lets 5 have their own line, and the remaining 35 appear as a
        // number in the summary.
        Assert.Equal(5, cluster.ServerLog.Lines.Count(l => l.Text.StartsWith("Disconnecting connection", StringComparison.Ordinal)));
        Assert.True(cluster.ServerLog.Contains("35 more disconnections in the last second"), string.Join("\n", cluster.ServerLog.Lines.Select(l => l.Text)));
    }

    private static byte[] Hello(string nickname)
    {
        using var writer = new NetWriter();
        var frame = writer.BeginFrame(MessageType.Hello);
        writer.WriteInt32(ProtocolInfo.Version);
        writer.WriteString("1.0");
        writer.WriteString(nickname);
        writer.EndFrame(frame);
        return writer.WrittenSpan.ToArray();
    }
}
