/*
 * Runs the whole bot-load measurement in one process. Run starts the room server, connects one
 * host world per room, lets each host create its room, then starts the lanes whose supervisors
 * fill those rooms with bots. Hosts are stepped only by StepUntil on the calling thread, while
 * each lane steps its own bots on its own thread; the two sides share the measuring and stopping
 * flags and the log dictionary. The order matters: every bot plays, the rooms settle, the flag
 * opens the measured window, it closes, the lanes are stopped and joined, and only then does
 * Report read their figures.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Sandlot.Bench.MatchLoad;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;
using Sandlot.Net.Server;

namespace Sandlot.Bench.BotLoad;

/// <summary>
/// One dedicated server process full of bots: the room server on loopback UDP in this process, one human per room
/// (a game world in the lobby that created the room asking for bots, stepped here but not measured, and never on
/// the map), and the bots that fill every room, each a whole headless game world over UDP, stepped at 60 frames a
/// second of real time on a few threads, each thread with its own supervisor serving its share of the rooms. Once
/// every bot plays and the rooms have settled, it measures per bot the time and bytes of each frame (brain and
/// world together) and the server's own added delay. Usage: bot-load [--rooms 8] [--bots 11] [--seconds 30] [--settle 10] [--threads 4] [--seed 1] [--types]
/// </summary>
internal static class BotLoadCommand
{
    private const float FrameTime = 1f / 60f;

    public static int Run(BotLoadPlan plan, bool sampleTypes)
    {
        // Null without --types, and that null is what turns off the per-stage probing in the lanes
        // and the allocation tables at the end.
        var types = sampleTypes ? new AllocationTypes() : null;
        Console.WriteLine($"bot-load: {plan}; {Environment.ProcessorCount} cores, shared with other work");
        // Port 0 asks the system for a free port, so clients must be given host.Port, read after
        // Start, and not the value in these options.
        using var host = new RoomServerHost(
            new RoomServerHostOptions
            {
                Port = 0,
                GameVersion = GameInfo.Version,
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            },
            NullLogger.Instance);
        host.Start();
        // Concurrent because Connect adds to it from this thread for the hosts and from the lanes
        // for their bots. Report sums the errors of all these worlds, hosts included.
        var logs = new ConcurrentDictionary<World, CountingLogSink>();
        var clock = Stopwatch.StartNew();
        var humans = new List<World>();
        for (var r = 0; r < plan.Rooms; r++)
        {
            humans.Add(Connect("host" + r.ToString(CultureInfo.InvariantCulture), host.Port, (ulong)r + 1, logs));
        }

        // Rooms are created from the lobby, so every host has to be there first. A timeout here
        // only prints a line and the run goes on.
        StepUntil(humans, () => humans.TrueForAll(h => h.Network.InLobby), 20f, clock, "hosts in the lobby");
        for (var r = 0; r < humans.Count; r++)
        {
            // With 11 bots a room gets 13 places: the host, the bots and one to spare. Maps are
            // dealt out in turn by room number, and Report works the map out again with the same
            // remainder, so the two must change together.
            humans[r].Network.CreateRoom(RoomName(r), new RoomOptions
            {
                MaxPlayers = (byte)(plan.BotsPerRoom + 2),
                Properties = new Dictionary<string, object?>
                {
                    [PropiertiesKeys.MapKey] = SceneNames.Maps[r % SceneNames.Maps.Count],
                    [PropiertiesKeys.GameMode] = 0,
                    [BotRoomKeys.Bots] = plan.BotsPerRoom,
                    [BotRoomKeys.BotSkill] = (int)BotSkill.Normal,
                },
                LobbyKeys = [PropiertiesKeys.MapKey, BotRoomKeys.Bots, BotRoomKeys.BotSkill],
            });
        }

        StepUntil(humans, () => humans.TrueForAll(h => h.Network.InRoom), 20f, clock, "hosts in their rooms");
        // These two locals are captured by every lane's delegates. This thread alone writes them
        // and the lanes poll them once a frame, hence the Volatile reads and writes.
        var measuring = false;
        var stopping = false;
        // Room for the measured frames plus five seconds' margin: 30 s gives (30 + 5) × 60, about
        // 2100 frames for each bot's meter.
        var capacity = (int)((plan.Seconds + 5f) / FrameTime);
        var lanes = new List<BotLane>();
        for (var t = 0; t < plan.Threads; t++)
        {
            // A copy made inside the loop body, as is the counter below: the delegates run later,
            // and capturing t itself would give every lane its final value.
            var lane = t;
            var made = 0;
            // Rooms are shared out by remainder: with 4 threads, lane 1 serves rooms 1 and 5 of 8.
            // Each world gets its own seed from run seed, lane and a counter starting at 1, so
            // with seed 1 the third bot of lane 2 gets 100000 + 2000 + 3 = 102003, clear of the
            // hosts' seeds, which start at 1.
            lanes.Add(new BotLane(
                () => new BotSupervisor(
                    nickname => Connect(nickname, host.Port, (plan.Seed * 100000UL) + (ulong)(lane * 1000) + (ulong)++made, logs),
                    new BotSupervisorOptions { Seed = plan.Seed + (ulong)lane, LookEvery = 10, Serves = name => RoomIndex(name) % plan.Threads == lane }),
                capacity,
                () => Volatile.Read(ref measuring),
                () => Volatile.Read(ref stopping),
                types));
        }

        foreach (var lane in lanes)
        {
            lane.Start();
        }

        var expected = plan.Rooms * plan.BotsPerRoom;
        // A crashed lane also ends this wait, since its bots would never arrive and the full 240 s
        // would pass for nothing. The crash itself is printed by Report.
        StepUntil(humans, () => Playing(lanes) >= expected || lanes.Exists(l => l.Crash != null), 240f, clock, $"{expected} bots playing", () => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {clock.Elapsed.TotalSeconds,5:F0} s: {Playing(lanes)} of {expected} bots playing")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds:F1} s: {Playing(lanes)} bots playing; settling {plan.Settle:0} s"));
        // A condition that is never true makes this a plain timed run of the hosts, and the empty
        // label keeps the timeout message quiet. With a settle time of 0 it returns at once.
        StepUntil(humans, () => false, plan.Settle, clock, string.Empty);

        using var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        // Drops the delays gathered while bots were connecting and settling, so the percentiles
        // cover the measured window only.
        host.Stats.AddedDelay.Clear();
        var start = clock.Elapsed;
        // Each lane sees this at its next frame and starts the meters of its bots from there.
        Volatile.Write(ref measuring, true);
        if (types != null)
        {
            types.Listening = true;
        }

        StepUntil(humans, () => false, plan.Seconds, clock, string.Empty);
        Volatile.Write(ref measuring, false);
        // The time that really passed, not plan.Seconds, because the last step and its sleep can
        // overrun; the CPU share is divided by it.
        var seconds = (clock.Elapsed - start).TotalSeconds;
        // Read before the wind-down below, so the delays of those extra frames stay out of the
        // figures.
        var delay = (P50: host.Stats.AddedDelay.Percentile(0.5), P99: host.Stats.AddedDelay.Percentile(0.99), Max: host.Stats.AddedDelay.Percentile(1));
        process.Refresh();
        // Percent of one core: 60 s of processor time over a 30 s window gives 200, two cores kept
        // busy. It takes in the server, the hosts and the bots, as they share the process.
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / (seconds * 1000.0) * 100.0;
        // Half a second, about 30 lane frames, for each lane to notice that measuring is off and
        // stop its meters before it is told to leave its loop.
        StepUntil(humans, () => false, 0.5f, clock, string.Empty);
        Volatile.Write(ref stopping, true);
        // After the joins no lane writes its meters, stages or counters any more, so the code
        // below can read them without a lock.
        foreach (var lane in lanes)
        {
            lane.Join();
        }

        Report(plan, lanes, logs, delay, cpu, seconds, host.Stats.Kicks);
        if (types != null)
        {
            Console.WriteLine("allocation ticks on the bot threads while measured, by type (one per about 100 KB):");
            foreach (var (type, ticks, _) in types.Top(30))
            {
                Console.WriteLine($"  {ticks,5}  {type}");
            }

            types.Dispose();
            // Each lane keeps its own totals, so they are added up here before printing.
            var stages = new Engine.Scene.FrameAllocations();
            var brains = (Bytes: 0L, Frames: 0);
            foreach (var lane in lanes)
            {
                stages.Add(lane.Stages);
                brains = (brains.Bytes + lane.Brains.Bytes, brains.Frames + lane.Brains.Frames);
            }

            Console.WriteLine("bytes the bots allocated while measured, by part of their frame (bot frames in which that part allocated):");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {brains.Bytes,12:N0} B in {brains.Frames,7:N0}  brain"));
            // One index runs through the bytes, the frame counts and the stage names, which must
            // keep the same order and length.
            for (var i = 0; i < stages.Bytes.Length; i++)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {stages.Bytes[i],12:N0} B in {stages.Frames[i],7:N0}  {Engine.Scene.FrameAllocations.StageNames[i]}"));
            }

            Console.WriteLine("of which, by received call or message and by component (frame, step and after-frame callbacks), the top 25 (times it allocated):");
            foreach (var (part, figures) in stages.Parts.OrderByDescending(p => p.Value.Bytes).Take(25))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {figures.Bytes,12:N0} B in {figures.Times,7:N0}  {part}"));
            }
        }

        // The lanes have already disposed their supervisors; the hosts go next, and the server
        // last, when the using declaration ends.
        foreach (var human in humans)
        {
            human.Network.Dispose();
        }

        // The exit code does not depend on the goals; the verdict is in the printed text only.
        return 0;
    }

    private static string RoomName(int index) => "bots " + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The inverse of RoomName: "bots 7" gives 7, any other name -1. The 5 is the length of the
    /// prefix, so a change to the name format has to be made in both methods.
    /// </summary>
    private static int RoomIndex(string name) =>
        name.StartsWith("bots ", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? index : -1;

    /// <summary>A headless game world connected over UDP to the server, as the dedicated server's own bots connect.</summary>
    private static World Connect(string nickname, int port, ulong seed, ConcurrentDictionary<World, CountingLogSink> logs)
    {
        var log = new CountingLogSink();
        var world = new World(new WorldOptions { Name = nickname, Seed = seed, LogSinks = [log] });
        logs[world] = log;
        // Everything is registered on the world before Connect is called at the end, so the game
        // is set up by the time network traffic can reach it.
        BotInput.Register(world);
        GameSetup.Register(world);
        Advertising.Use(world, new RecordingAdvertisingService());
        Advertising.TurnOff(world);
        world.Network.ServiceNetwork = Sandlot.Net.Hosting.UdpRoomServiceNetwork.Default;
        world.Network.Connect(new NetworkSettings
        {
            Hosting = NetworkHostingMode.Join,
            Address = NetworkSettings.Loopback,
            Port = port,
            GameVersion = GameInfo.Version,
            Nickname = nickname,
        });
        return world;
    }

    /// <summary>
    /// Counts bots that are in a room, not leaving, and whose brain has gone past Waiting. Meters
    /// hands back a copy, so a lane may add a bot during the walk.
    /// </summary>
    private static int Playing(List<BotLane> lanes)
    {
        var playing = 0;
        foreach (var lane in lanes)
        {
            foreach (var (bot, _) in lane.Meters())
            {
                playing += !bot.Leaving && bot.InRoom && bot.Brain.Mode != BotMode.Waiting ? 1 : 0;
            }
        }

        return playing;
    }

    /// <summary>Steps the hosts at 60 frames a second on this thread until done or the time is up.</summary>
    private static void StepUntil(List<World> humans, Func<bool> done, float seconds, Stopwatch clock, string what, Action? every10s = null)
    {
        // Uses the caller's running clock, so the limit is relative to now. The condition is
        // tested before each step, and one already true costs no frame.
        var until = clock.Elapsed.TotalSeconds + seconds;
        var nextProgress = clock.Elapsed.TotalSeconds + 10;
        var next = clock.Elapsed.TotalSeconds;
        while (!done() && clock.Elapsed.TotalSeconds < until)
        {
            foreach (var human in humans)
            {
                human.Frame(FrameTime);
            }

            // The due time advances by a fixed frame and not from the current time, so after a
            // slow step the next ones run without sleeping until the schedule is caught up.
            next += FrameTime;
            while (clock.Elapsed.TotalSeconds < next)
            {
                Thread.Sleep(1);
            }

            if (every10s != null && clock.Elapsed.TotalSeconds >= nextProgress)
            {
                every10s();
                nextProgress += 10;
            }
        }

        // Asks once more, because the last step may have met the condition just as the time ran
        // out.
        if (what.Length > 0 && !done())
        {
            Console.WriteLine($"not reached within {seconds} s: {what}; going on");
        }
    }

    private static void Report(BotLoadPlan plan, List<BotLane> lanes, ConcurrentDictionary<World, CountingLogSink> logs, (double P50, double P99, double Max) delay, double cpu, double seconds, long kicks)
    {
        // Bots that were met but never measured, such as those gone before the window opened, have
        // no frames and are left out.
        var meters = lanes.SelectMany(l => l.Meters()).Where(m => m.Value.Frames > 0).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"measured {seconds:F1} s with {plan}: {meters.Count} bots stepped"));
        Console.WriteLine("room     map           bots  frame median (worst bot)   p95 (worst bot)   B/frame mean (worst bot)  median B (worst bot)  frames allocating");
        // Sorted by number and not by name, so "bots 10" comes after "bots 2".
        foreach (var room in meters.GroupBy(m => m.Key.Room).OrderBy(g => RoomIndex(g.Key)))
        {
            var map = SceneNames.Maps[RoomIndex(room.Key) % SceneNames.Maps.Count];
            var list = room.Select(m => m.Value).ToList();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{room.Key,-8} {map,-12} {list.Count,5}  {list.Average(m => m.Percentile(0.5)),8:F3} ms ({list.Max(m => m.Percentile(0.5)),6:F3})   {list.Average(m => m.Percentile(0.95)),6:F3} ({list.Max(m => m.Percentile(0.95)),6:F3})   {list.Average(m => m.BytesPerFrame),10:F1} ({list.Max(m => m.BytesPerFrame),8:F1})   {list.Max(m => m.BytesPercentile(0.5)),8} ({list.Max(m => m.BytesPercentile(0.5))})   {list.Sum(m => m.AllocatingFrames)} of {list.Sum(m => m.Frames)}"));
        }

        // Max throws on an empty sequence, so a run in which no bot was measured reports 0 here;
        // the bot count in the verdict still fails it.
        var worstMedian = meters.Count == 0 ? 0 : meters.Max(m => m.Value.Percentile(0.5));
        var worstBytes = meters.Count == 0 ? 0 : meters.Max(m => m.Value.BytesPercentile(0.5));
        var errors = logs.Values.Sum(l => l.Errors);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"server: added delay p50 {delay.P50:F2} ms, p99 {delay.P99:F2} ms, max {delay.Max:F2} ms; kicks {kicks}; process CPU {cpu:F0} % of one core (server and every bot)"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"bots: worst median frame {worstMedian:F3} ms, worst median bytes per frame {worstBytes} B; lanes late by more than a frame {lanes.Sum(l => l.LateFrames)} of {lanes.Sum(l => l.Frames)}; crashed lanes {lanes.Count(l => l.Crash != null)}; errors logged {errors}"));
        foreach (var lane in lanes.Where(l => l.Crash != null))
        {
            Console.WriteLine("  lane crash: " + lane.Crash);
        }

        foreach (var (world, log) in logs.Where(l => l.Value.Errors > 0).Take(5))
        {
            Console.WriteLine($"  {world.Name}: {string.Join(" | ", log.FirstErrors)}");
        }

        // All four must hold: 8 rooms of 11 need at least 88 measured bots, server delay p99 at
        // most 10 ms, and even the worst bot's median frame within 1 ms and free of allocation.
        // The limits are repeated in the two messages below.
        var met = meters.Count >= plan.Rooms * plan.BotsPerRoom && delay.P99 <= 10.0 && worstMedian <= 1.0 && worstBytes == 0;
        Console.WriteLine(met
            ? "goals met: server added delay p99 <= 10 ms, every bot <= 1 ms median per frame, 0 B per frame (median)"
            : "goals missed (server added delay p99 > 10 ms, a bot above 1 ms median per frame, a bot allocating in its median frame, or bots missing)");
    }
}
