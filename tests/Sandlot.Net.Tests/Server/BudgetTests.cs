using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

/// <summary>The default budgets stop a client that makes the server multiply its traffic, and leave a full sandbox room room to spare.</summary>
public sealed class BudgetTests
{
    [Theory]
    [InlineData("calls to others", true)]
    [InlineData("calls to the master", false)]
    [InlineData("stream batches", true)]
    public void The_fan_out_budget_stops_an_amplifier_that_stays_under_the_sending_limits(string how, bool kicked)
    {
        using var cluster = new TestCluster();
        var players = new List<TestPeer>();
        for (var i = 0; i < 16; i++)
        {
            players.Add(cluster.Join($"p{i}", options: new RoomOptions { MaxPlayers = 16 }));
        }

        var amplifier = players[1];
        var views = Enumerable.Range(0, 2).Select(_ => amplifier.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId).ToList();
        cluster.Settle();

        // Calls: 200 a second of 1.8 KB. Batches: 300 a second of two 560-byte states. Either stays under the
        // message and byte rates a client may send, and makes the server send fifteen times as much to others.
        var payload = new byte[1800];
        var state = new byte[560];
        for (var step = 0; step < 1500 && amplifier.DisconnectCause is null; step++)
        {
            if (how == "stream batches")
            {
                for (var i = 0; i < 3; i++)
                {
                    amplifier.Client.BeginStreamBatch((byte)step);
                    views.ForEach(v => amplifier.Client.AddToStreamBatch(v, state));
                    amplifier.Client.EndStreamBatch();
                    amplifier.Client.Flush();
                }
            }
            else
            {
                var target = how == "calls to others" ? RpcTarget.Others : RpcTarget.MasterClient;
                amplifier.Client.Rpc(views[0], "Shout", target, payload);
                amplifier.Client.Rpc(views[0], "Shout", target, payload);
            }

            cluster.Step();
        }

        cluster.Settle();
        Assert.Equal(kicked ? DisconnectCause.Flooding : null, amplifier.DisconnectCause);
        Assert.Equal(kicked, cluster.ServerLog.Contains("fan-out byte rate exceeded"));
        Assert.False(cluster.ServerLog.Contains("message rate exceeded"));
        Assert.All(players.Where(p => p != amplifier), p => Assert.Equal(ClientState.InRoom, p.Client.State));
        Assert.Equal(kicked ? 1 : 0, cluster.Server.Stats.Kicks);
        if (how == "stream batches")
        {
            // Relayed as batches until the budget ran out.
            Assert.True(players[2].BatchEntries.Count > 1000);
        }
    }

    [Fact]
    public void A_client_over_its_byte_rate_is_cut_off_though_under_its_message_rate()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master");
        var heavy = cluster.Join("heavy");
        var view = heavy.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId;
        cluster.Settle();

        // 150 calls of 4 KB a second to the master alone: a quarter of the message rate, no fan-out, 600 KB/s.
        var payload = new byte[4000];
        for (var step = 0; step < 1000 && heavy.DisconnectCause is null; step++)
        {
            for (var i = 0; i < (step % 2 == 0 ? 2 : 1); i++)
            {
                heavy.Client.Rpc(view, "Upload", RpcTarget.MasterClient, payload);
            }

            cluster.Step();
        }

        cluster.Settle();
        Assert.Equal(DisconnectCause.Flooding, heavy.DisconnectCause);
        Assert.True(cluster.ServerLog.Contains("byte rate exceeded"));
        Assert.False(cluster.ServerLog.Contains("fan-out"));
        Assert.Equal(ClientState.InRoom, master.Client.State);
    }

    [Fact]
    public void Three_times_a_full_sandbox_rooms_traffic_stays_within_every_budget()
    {
        using var cluster = new TestCluster();
        var players = new List<TestPeer>();
        for (var i = 0; i < 12; i++)
        {
            players.Add(cluster.Join($"p{i}", options: new RoomOptions { MaxPlayers = 12 }));
        }

        var views = players.Select(p => p.Client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId).ToList();
        cluster.Settle();

        // The master streams its character, 100 props and 3 vehicles, all moving (about 45 bytes each at 20 Hz),
        // batched into datagram-sized messages; everyone else its character and weapon. Three times over, for 20 s.
        var masterBatch = new byte[1024];
        var playerBatch = new byte[3 * 3 * 45];
        for (var step = 0; step < 2000; step++)
        {
            if (step % 5 == 0)
            {
                for (var i = 0; i < 14; i++)
                {
                    players[0].Client.SendStream(views[0], masterBatch);
                }

                for (var p = 1; p < players.Count; p++)
                {
                    players[p].Client.SendStream(views[p], playerBatch);
                }
            }

            // Shots, hits and chat: about thirty calls a second from each, to everyone.
            if (step % 3 == 0)
            {
                foreach (var (player, view) in players.Zip(views))
                {
                    player.Client.Rpc(view, "ParticleHit", RpcTarget.All, Vector3.One, Vector3.UnitY, 1);
                }
            }

            cluster.Step();
        }

        cluster.Settle();
        Assert.Equal(0, cluster.Server.Stats.Kicks);
        Assert.Equal(0, cluster.Server.Stats.Refusals);
        Assert.All(players, p => Assert.Equal(ClientState.InRoom, p.Client.State));
        Assert.True(players[1].Streams.Count(s => s.Sender == players[0].Actor) > 14 * 390);
    }
}
