/*
 * Checks who writes and who reads an object's stream, using StreamProbe, whose Counter rises only
 * when it writes and whose Read list grows only when it reads. Each test spawns a streamer owned
 * by client 0, steps for a known time and looks at both on the clients. The cases are a perfect
 * link, a lossy reordering one and a change of owner.
 */
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Engine.Tests.Networking;

public sealed class StreamTests
{
    [Fact]
    public void The_controller_writes_on_each_tick_and_the_others_read_in_the_same_order()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, NetContent.Streamer);
        var writer = NetContent.View(service[0], id)!.GetComponent<StreamProbe>()!;
        // The probe has been writing since it was spawned, so only the growth from here counts.
        var start = writer.Counter;

        service.StepSeconds(1f);

        // 20 ticks a second by default.
        Assert.InRange(writer.Counter - start, 19, 21);
        for (var i = 1; i < 3; i++)
        {
            var read = NetContent.View(service[i], id)!.GetComponent<StreamProbe>()!.Read;
            Assert.NotEmpty(read);
            foreach (var line in read)
            {
                // The other three values all follow from the counter, so fields read in the wrong
                // order would not match the rebuilt line.
                var n = int.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal($"{n} {n * 0.5f} {n % 2 == 0} {-n}", line);
            }

            Assert.Equal(0, NetContent.View(service[i], id)!.GetComponent<StreamProbe>()!.Counter);
        }

        Assert.Empty(writer.Read);
    }

    [Fact]
    public void Streams_never_arrive_out_of_order_on_a_lossy_reordering_link()
    {
        // Jitter of up to 80 ms is longer than the 50 ms between ticks, so a state can be
        // overtaken by a later one.
        var link = new InMemoryLinkOptions { LatencyMs = 50, UnreliableLoss = 0.1, ReorderChance = 0.3, ReorderJitterMs = 80 };
        using var service = NetContent.Service(2, link);
        service.JoinAll(maxFrames: 1200);
        var id = RpcTests.Spawn(service, 0, NetContent.Streamer);

        service.StepSeconds(3f);

        var counters = NetContent.View(service[1], id)!.GetComponent<StreamProbe>()!.Read
            .Select(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Three seconds send about 60 states. Losses and discarded latecomers may take some, but
        // more than 40 must get through.
        Assert.True(counters.Count > 40, $"only {counters.Count} arrived");
        Assert.Equal(counters.Order(), counters);
        // Together with the order check this makes the counters strictly increasing, so no state
        // is read twice.
        Assert.Equal(counters.Distinct().Count(), counters.Count);
    }

    [Fact]
    public void After_a_transfer_the_new_controller_streams_and_the_old_one_reads()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, NetContent.Streamer);
        service.StepSeconds(0.5f);

        // 2 is an actor number and means client 1.
        NetContent.View(service[0], id)!.TransferOwnership(2);
        service.Step(4);
        var before = NetContent.View(service[0], id)!.GetComponent<StreamProbe>()!.Read.Count;
        service.StepSeconds(0.5f);

        Assert.True(NetContent.View(service[0], id)!.GetComponent<StreamProbe>()!.Read.Count > before);
        // This copy had only read before, so its counter started at 0. Half a second as controller
        // gives about 10 writes.
        Assert.True(NetContent.View(service[1], id)!.GetComponent<StreamProbe>()!.Counter > 5);
    }
}
