/*
 * Runs one timed load test from start to verdict: it starts the server, builds the clients, steps
 * them on lanes and prints the figures. The calling thread only waits and moves a shared phase
 * from filling to measuring to done; the lanes read that phase before each frame and switch the
 * clients' meters themselves. Server figures are taken before and after the measured span and
 * subtracted where a rate is wanted. The order at the end matters: the meters stop, then the lanes
 * are told to stop and joined, and only then is the report made.
 */
using System.Diagnostics;
using System.Globalization;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// A real match under load: the dedicated room server in a child process on loopback, and N headless game
/// clients over UDP (LiteNetLib, as the game connects), each a whole game world with the game's content, stepped
/// at a fixed 1/60 s in real time on a few threads. Bots play it through input and the HUD (see
/// <see cref="MatchBot"/>): the master fills the room through the spawn menu, one player drives the car.
/// Once the room is full and has settled it measures for the given seconds, per client: crashes, kicks, errors,
/// UDP bytes received per second from LiteNetLib's statistics (headers, acknowledgements and resends included),
/// frame time and bytes allocated per frame; and the server's CPU, memory and kicks.
/// Usage: match-load [--players 12] [--props 100] [--vehicles 3] [--map Field] [--seconds 60] [--settle 10] [--seed 1] [--threads 3] [--port 0] [--spare 0] [--no-fire] [--types]
/// </summary>
internal static class MatchLoadCommand
{
    private const int Filling = 0;
    /// <summary>
    /// ClientLane compares the phase with its own constant of the same value, so the two must
    /// change together. Any other phase value means to a lane that the meters are off.
    /// </summary>
    private const int Measuring = 1;
    private const int Done = 2;

    public static int Run(MatchPlan plan, bool sampleTypes)
    {
        var types = sampleTypes ? new AllocationTypes() : null;
        Console.WriteLine($"match-load: {plan}; UDP on loopback, server in a child process; {Environment.ProcessorCount} cores, shared with other work");
        using var server = new MatchServerChild(plan.Port);
        Console.WriteLine($"server on UDP port {server.Port}; a desktop client joins with --connect 127.0.0.1:{server.Port} --play {plan.Map} (given --spare seats)");
        var room = new MatchRoom();
        // One slot per frame, with five seconds to spare: 60 measured seconds give about 3900
        // slots. FrameMeter drops frames beyond its capacity, and the spare slots cover those
        // stepped before a lane notices that measuring has ended.
        var capacity = (int)((plan.Seconds + 5f) / MatchClient.FrameTime);
        var clients = new List<MatchClient>();
        for (var i = 0; i < plan.Players; i++)
        {
            clients.Add(CreateClient(i, plan, room, server.Port, capacity));
        }

        var phase = Filling;
        var stopping = false;
        var lanes = new List<ClientLane>();
        for (var t = 0; t < Math.Min(plan.Threads, clients.Count); t++)
        {
            // Deals the clients out in turn: with 12 players and 3 threads, lane 0 gets clients 0,
            // 3, 6 and 9. With fewer clients than threads there is one lane per client, so none is
            // left out. ToList runs the filter now, while t still has this lane's value.
            var own = clients.Where((_, i) => i % plan.Threads == t).ToList();
            // The lambdas capture the variables themselves, not their present values, so later
            // writes in this method reach the running lanes.
            lanes.Add(new ClientLane(own, () => Volatile.Read(ref phase), () => Volatile.Read(ref stopping), types));
        }

        foreach (var lane in lanes)
        {
            lane.Start();
        }

        var clock = Stopwatch.StartNew();
        var master = clients[0];
        // A crashed client counts as settled here; otherwise one crash would hold the run for the
        // whole minute.
        WaitFor(() => clients.TrueForAll(c => c.InMatch || c.Crash != null), 60f, clock, "every client in the match");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds:F1} s: {clients.Count(c => c.InMatch)} of {clients.Count} clients in the match"));
        // Also ends when the master crashes or drops out of the match, since no other client
        // spawns anything.
        WaitFor(() => master.Bot.RoomFull || master.Crash != null || !master.InMatch, plan.FillLimit, clock, "the room full", () => Progress(clients, server, clock));
        var filled = master.Bot.RoomFull ? "room filled" : master.Crash != null ? "filling stopped, the master crashed" : !master.InMatch ? "filling stopped, the master left the match" : "filling stopped at the time limit";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds:F1} s: {filled}: {master.Bot.PropsAlive} props, {master.Bot.VehiclesSpawned} vehicles; a car driven: {clients.Exists(c => c.Bot.Driving)}"));
        // A condition that is never true makes this a plain pause, and the empty text keeps it
        // from reporting a missed goal.
        WaitFor(() => false, plan.Settle, clock, string.Empty);

        var serverBefore = server.Stats();
        var measureStart = clock.Elapsed;
        Volatile.Write(ref phase, Measuring);
        if (types != null)
        {
            types.Listening = true;
        }

        WaitFor(() => false, plan.Seconds, clock, string.Empty, () => Progress(clients, server, clock));
        Volatile.Write(ref phase, Done);
        var measured = (clock.Elapsed - measureStart).TotalSeconds;
        // A lane stops a meter and notes the closing byte counts only at the client's next turn.
        // Stopping the lanes before that could end their loops first and leave the closing counts
        // at zero. Crashed clients are not waited for.
        WaitFor(() => clients.TrueForAll(c => !c.Meter.Measuring || c.Crash != null), 5f, clock, string.Empty);
        var serverAfter = server.Stats();
        Volatile.Write(ref stopping, true);
        // After the joins no lane writes to meters, counters or bots any more, so the report reads
        // settled figures.
        foreach (var lane in lanes)
        {
            lane.Join();
        }

        Report(plan, clients, lanes, serverBefore, serverAfter, measured);
        if (types != null)
        {
            Console.WriteLine("allocation ticks on the client threads while measured, by type (one per about 100 KB):");
            foreach (var (type, ticks, _) in types.Top(30))
            {
                Console.WriteLine($"  {ticks,5}  {type}");
            }

            types.Dispose();
        }

        foreach (var client in clients)
        {
            client.World.Network.Dispose();
        }

        return 0;
    }

    /// <summary>
    /// Builds one client that has not connected yet; its LobbyBot does that from the main menu once
    /// a lane steps it. The connector set here turns on the transport statistics, which ClientLane
    /// reads as byte and packet counts when it switches a meter.
    /// </summary>
    private static MatchClient CreateClient(int index, MatchPlan plan, MatchRoom room, int port, int capacity)
    {
        var log = new CountingLogSink();
        var name = "p" + index.ToString(CultureInfo.InvariantCulture);
        // Gives each client its own seed that repeats from run to run: with plan seed 1, p0 gets
        // 1001 and p1 gets 1002.
        var world = new World(new WorldOptions { Name = name, Seed = (ulong)((plan.Seed * 1000) + index + 1), LogSinks = [log] });
        BotInput.Register(world);
        world.Store.SetString(StoreKeys.Nickname, name);
        GameSetup.Install(world, new NetworkSettings { Hosting = NetworkHostingMode.Join, Address = NetworkSettings.Loopback, Port = port }, new RecordingAdvertisingService());
        // The game's own connection, with the library's byte counters on.
        LobbyConnection.Of(world).Connector = static (w, settings) =>
            w.Network.Connect(new LiteNetClientTransport(new LiteNetSettings { EnableStatistics = true }), settings.Address, settings);
        return new MatchClient(world, index, log, plan, room, capacity);
    }

    /// <summary>
    /// Polls about every 100 ms until the condition holds or the time is up, and returns normally
    /// either way, so a caller that cares has to check the state itself. The condition is called on
    /// this thread while the lanes run.
    /// </summary>
    private static void WaitFor(Func<bool> done, float seconds, Stopwatch clock, string what, Action? every10s = null)
    {
        var until = clock.Elapsed.TotalSeconds + seconds;
        var nextProgress = clock.Elapsed.TotalSeconds + 10;
        while (!done() && clock.Elapsed.TotalSeconds < until)
        {
            Thread.Sleep(100);
            if (every10s != null && clock.Elapsed.TotalSeconds >= nextProgress)
            {
                every10s();
                // Steps from the planned time, not from now, so the 100 ms sleeps do not add up to
                // a drift.
                nextProgress += 10;
            }
        }

        // Asks once more, because the condition may have come true during the last sleep.
        if (what.Length > 0 && !done())
        {
            Console.WriteLine($"not reached within {seconds} s: {what}; going on");
        }
    }

    /// <summary>
    /// Reads the clients while their lanes step them, so the numbers on one line may come from
    /// slightly different frames.
    /// </summary>
    private static void Progress(List<MatchClient> clients, MatchServerChild server, Stopwatch clock)
    {
        var s = server.Stats();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {clock.Elapsed.TotalSeconds,6:F0} s: {clients.Count(c => c.InMatch)} in the match, props {clients[0].Bot.PropsAlive}, vehicles {clients[0].Bot.VehiclesSpawned}, crashed {clients.Count(c => c.Crash != null)}, disconnects {clients.Sum(c => c.Kicks.Disconnects)}, server kicks {s.Kicks}, errors {clients.Sum(c => c.Log.Errors)}"));
    }

    private static void Report(MatchPlan plan, List<MatchClient> clients, List<ClientLane> lanes, ServerFigures before, ServerFigures after, double seconds)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"measured {seconds:F1} s with {plan}"));
        Console.WriteLine("client  role     crash kicks errors warns  KB/s recv (+IP/UDP)  frame p50    p95   B/frame (median, frames allocating)");
        foreach (var c in clients)
        {
            var m = c.Meter;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{c.World.Name,-7} {c.Role,-8} {(c.Crash != null ? "yes" : "no"),-5} {c.Kicks.Disconnects,5} {c.Log.Errors,6} {c.Log.Warnings,5} {c.KilobytesPerSecond(seconds),9:F2} ({c.KilobytesPerSecondWithIp(seconds),6:F2}) {m.Percentile(0.5),8:F2} ms {m.Percentile(0.95),6:F2} ms {m.BytesPerFrame,8:F1} ({m.BytesPercentile(0.5)} B, {m.AllocatingFrames} of {m.Frames})"));
        }

        foreach (var c in clients)
        {
            if (c.Crash != null || c.Kicks.LastReason != null || c.Log.Errors > 0 || c.Log.Warnings > 0)
            {
                Console.WriteLine($"  {c.World.Name}:");
                MatchReport.Problems(c);
            }
        }

        // Clients without a measured frame are left out so that they do not pull the mean down.
        // The default of 0 is needed because Average and Max throw on an empty sequence.
        var rates = clients.Where(c => c.Meter.Frames > 0).Select(c => c.KilobytesPerSecond(seconds)).DefaultIfEmpty(0).ToList();
        var withIp = clients.Where(c => c.Meter.Frames > 0).Select(c => c.KilobytesPerSecondWithIp(seconds)).DefaultIfEmpty(0).ToList();
        // Processor time over wall time: 15000 ms used in 60 s is 25 %. Work on several cores at
        // once can take it above 100.
        var cpu = (after.CpuMs - before.CpuMs) / (seconds * 1000.0) * 100.0;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"server: CPU {cpu:F1} % of one core while measured, working set {after.WorkingSetBytes / 1048576.0:F1} MB, managed heap {after.ManagedHeapBytes / 1048576.0:F1} MB, kicks {after.Kicks} (run), refusals {after.Refusals}, warnings {after.Warnings}, errors {after.Errors}, sent {(after.BytesSent - before.BytesSent) / seconds / 1024.0:F1} KB/s in all"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"clients: received {rates.Average():F2} KB/s mean, {rates.Max():F2} KB/s most, master {clients[0].KilobytesPerSecond(seconds):F2} (with IP/UDP headers {withIp.Average():F2} mean, {withIp.Max():F2} most); crashes {clients.Count(c => c.Crash != null)}, kicks {clients.Sum(c => c.Kicks.Disconnects)}, errors {clients.Sum(c => c.Log.Errors)}; frames late by more than a frame: {lanes.Sum(l => l.LateFrames)} of {lanes.Sum(l => l.Frames)}"));
        // Crashes, disconnects, errors and server kicks count from the whole run, filling
        // included, while the rate covers only the measured span. The limit applies to the busiest
        // client, not the mean, and to the rate without IP and UDP headers: one client at 8.1 KB/s
        // misses the goals.
        var goals = clients.TrueForAll(c => c.Crash == null && c.Kicks.Disconnects == 0 && c.Log.Errors == 0) && after.Kicks == 0 && rates.Max() <= 8.0;
        Console.WriteLine(goals ? "goals met: no crash, no kick, no error, at most 8 KB/s per client" : "goals missed (crash, kick, error or above 8 KB/s per client)");
    }
}
