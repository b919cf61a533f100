using System.Globalization;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Testing;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;
using Sandlot.Game;
using Sandlot.Net.Server;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// Bytes allocated per frame by headless game clients in a match, all in one thread over the in-memory
/// transport (real codec and server), so the figure is the game's own and repeats run to run. The bots
/// play as in <c>match-load</c>: the master fills the room through the spawn menu, one player drives.
/// With <c>--types</c> it also samples which types are allocated (the sampling itself allocates, on
/// another thread, so the byte figures of that run are still the clients' own).
/// Usage: match-alloc [--players 4] [--props 100] [--vehicles 3] [--map Field] [--seconds 20] [--settle 10] [--seed 1] [--types] [--by-callback]
/// </summary>
internal static class MatchAllocCommand
{
    public static int Run(MatchPlan plan, bool types, bool byCallback)
    {
        Console.WriteLine($"match-alloc: {plan}, in-memory transport, one thread, no rate limit");
        using var listener = types ? new AllocationTypes() : null;
        var capacity = (int)((plan.Seconds + 1f) / MatchClient.FrameTime);
        var clients = new List<MatchClient>();
        var room = new MatchRoom();
        using var service = new LocalRoomService(new LocalRoomServiceOptions
        {
            Clients = 0,
            Seed = plan.Seed,
            // The allocations are the question here, not the rate limits: a kicked client would measure the menu.
            Server = new RoomServerOptions { MessageRate = 1e6, MessageBurst = 1e6 },
            Setup = world =>
            {
                GameSetup.Register(world);
                BotInput.Register(world);
                Advertising.Use(world, new RecordingAdvertisingService());
            },
        });
        for (var i = 0; i < plan.Players; i++)
        {
            var world = service.AddClient($"p{i}");
            var log = new CountingLogSink();
            world.Log.AddSink(log);
            clients.Add(new MatchClient(world, i, log, plan, room, capacity));
        }

        service.JoinAll("match", new RoomOptions
        {
            MaxPlayers = (byte)Math.Max(plan.Players, 2),
            Properties = new Dictionary<string, object?> { [PropiertiesKeys.MapKey] = plan.Map, [PropiertiesKeys.GameMode] = 0 },
            LobbyKeys = [PropiertiesKeys.MapKey],
        });
        foreach (var client in clients)
        {
            client.World.Network.LoadLevel(plan.Map);
        }

        var master = clients[0].Bot;
        var frames = 0;
        var limit = (int)(plan.FillLimit / MatchClient.FrameTime);
        while (!master.RoomFull && frames++ < limit)
        {
            Step(service, clients);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"room filled after {frames * MatchClient.FrameTime:F1} s: {master.PropsAlive} props, {master.VehiclesSpawned} vehicles; driver in a car: {clients.Exists(c => c.Bot.Driving)}"));
        for (var i = 0; i < (int)(plan.Settle / MatchClient.FrameTime); i++)
        {
            Step(service, clients);
        }

        foreach (var client in clients)
        {
            client.Meter.Start();
        }

        if (listener != null)
        {
            listener.Listening = true;
        }

        for (var i = 0; i < (int)(plan.Seconds / MatchClient.FrameTime); i++)
        {
            Step(service, clients);
        }

        if (listener != null)
        {
            listener.Listening = false;
        }

        foreach (var client in clients)
        {
            client.Meter.Stop();
            var m = client.Meter;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {client.World.Name,-4} {client.Role,-7} {m.BytesPerFrame,8:F1} B/frame mean, median {m.BytesPercentile(0.5)} B, p90 {m.BytesPercentile(0.9)} B, {m.AllocatingFrames,5} of {m.Frames} frames allocate, most {m.MostInOneFrame} B; frame median {m.Percentile(0.5):F2} ms, p95 {m.Percentile(0.95):F2} ms; crashed {(client.Crash != null ? "yes" : "no")}, errors {client.Log.Errors}, warnings {client.Log.Warnings}, disconnects {client.Kicks.Disconnects}"));
            MatchReport.Problems(client);
        }

        var mean = clients.Average(c => c.Meter.BytesPerFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mean {mean:F1} B/frame per client, most {clients.Max(c => c.Meter.BytesPerFrame):F1}"));
        if (byCallback)
        {
            var probe = new CallbackProbe();
            for (var i = 0; i < 120; i++)
            {
                Step(service, clients);
                foreach (var client in clients)
                {
                    probe.Probe(client.World);
                }
            }

            probe.Print();
        }

        if (listener != null)
        {
            Console.WriteLine("allocation ticks by type (about 100 KB each; includes the listener's own):");
            foreach (var (type, ticks, bytes) in listener.Top(40))
            {
                Console.WriteLine($"  {ticks,5}  {type}");
            }
        }

        return 0;
    }

    private static void Step(LocalRoomService service, List<MatchClient> clients)
    {
        foreach (var client in clients)
        {
            client.Step();
        }

        service.Server.Poll(service.Network.NowMs);
        service.Network.Advance((long)(MatchClient.FrameTime * 1000f));
    }
}
