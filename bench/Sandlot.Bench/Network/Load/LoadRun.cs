/*
 * Drives one load run from the calling thread while worker threads service the clients. The two
 * sides meet in a shared LoadControl: this thread advances its stage, waits until the clients'
 * state shows the step is done, and only then moves on. Server and client counters are read at
 * both ends of the measured window and subtracted. The clients' own checks are merged after the
 * workers have been joined, and a step that times out yields a result carrying only an error.
 */
using System.Diagnostics;
using System.Globalization;

namespace Sandlot.Bench.Network.Load;

/// <summary>
/// One measured run of simulated players against servers that already run: connect, make the rooms, join them,
/// warm up, measure, wind down. Client i is in room i / room size and connects to the port <c>portOf(i)</c> gives.
/// </summary>
internal static class LoadRun
{
    /// <param name="settle">
    /// Time after the connections and again after the rooms' creation: the servers of a cluster publish their loads
    /// and list a new room everywhere within it, so a room stays where its players are and every join finds it.
    /// </param>
    public static LoadResult Measure(NetLoadOptions options, string label, int count, ILoadServers servers, Func<int, int> portOf, Func<int, ILoadClient> create, TimeSpan settle = default)
    {
        var control = new LoadControl();
        var clients = new List<ILoadClient>();
        var workers = Enumerable.Range(0, options.Workers).Select(i => new LoadWorker(control, options, i + 1)).ToList();
        // Remembers which worker drives each client, because the last call sequence sent is asked
        // of the worker when tail losses are counted.
        var owner = new Dictionary<ILoadClient, LoadWorker>();
        for (var i = 0; i < count; i++)
        {
            var client = create(i);
            clients.Add(client);
            // Deals clients out in turn, so with 4 workers clients 0, 4 and 8 share one; at least
            // one worker is needed.
            var worker = workers[i % workers.Count];
            worker.Add(client, portOf(i));
            owner[client] = worker;
        }

        workers.ForEach(w => w.Start());
        var result = new LoadResult(label, count);
        try
        {
            WaitFor(() => clients.All(c => c.Ready), 60, "connect", () => $"{clients.Count(c => !c.Ready)} not in the lobby, {clients.Count(c => c.Failed)} of them disconnected");
            Thread.Sleep(settle);
            // Creators go first and must all be inside before anyone joins, since the others can
            // only join a room that exists.
            control.Stage = LoadControl.CreatorsEnter;
            WaitFor(() => clients.Where(c => c.IsCreator).All(c => c.InRoom), 30, "create rooms");
            Thread.Sleep(settle);
            control.Stage = LoadControl.AllEnter;
            WaitFor(() => clients.All(c => c.InRoom), 60, "join rooms", () => $"{clients.Count(c => !c.InRoom)} not in their room, {clients.Count(c => c.Failed)} failed");
            control.Stage = LoadControl.Sending;
            Thread.Sleep(options.WarmupSeconds * 1000);

            control.ResetEpoch++;
            control.Recording = true;
            var bytesBefore = clients.Sum(c => c.BytesReceived);
            // Reset comes before the first reading, so the servers' delay figures leave out the
            // warm-up; the counters are handled by subtraction instead.
            servers.Reset();
            var (cpuBefore, deliveredBefore, datagramsBefore) = servers.Stats();
            var generatorBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            var clock = Stopwatch.StartNew();
            // Half the window in milliseconds: 10 seconds gives two sleeps of 5000, with the flag
            // between them splitting the delays into halves.
            Thread.Sleep(options.Seconds * 500);
            control.SecondHalf = true;
            Thread.Sleep(options.Seconds * 500);
            var (cpuAfter, deliveredAfter, datagramsAfter) = servers.Stats();
            var generatorAfter = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            // Rates use the time that really passed, which includes the second reading of the
            // servers, not the nominal seconds.
            var seconds = clock.Elapsed.TotalSeconds;
            result.ClientPassMs = workers.Max(w => w.PassMs);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  [{label} {count}] server {servers.LastExtra}; client pass max {result.ClientPassMs:F1} ms"));
            var bytesAfter = clients.Sum(c => c.BytesReceived);
            control.Recording = false;
            control.Stage = LoadControl.Quiet;
            // Leaves messages still under way time to arrive before the workers end, so they are
            // not counted as lost.
            Thread.Sleep(2000);
            control.Stage = LoadControl.Done;
            workers.ForEach(w => w.Join());

            result.Seconds = seconds;
            result.ServerCpuMs = cpuAfter - cpuBefore;
            result.GeneratorCpuMs = generatorAfter - generatorBefore;
            result.Delivered = servers.CountsDelivered ? deliveredAfter - deliveredBefore : clients.Sum(c => c.Check.Streams + c.Check.Calls);
            result.Datagrams = datagramsAfter - datagramsBefore;
            result.BytesPerClientPerSecond = (bytesAfter - bytesBefore) / seconds / count;
            // Each stream should reach everyone else in the room: 100 clients in rooms of 10, one
            // object at 20 Hz for 10 s, make 100 * 9 * 20 * 10 = 180,000. Rooms are taken to be
            // full.
            result.ExpectedStreams = (long)(count * (options.RoomSize - 1) * options.ObjectsPerClient * options.StreamHz * seconds);
            result.Failed = clients.Count(c => c.Failed);
            // Reads the text left by the closing Stats call, so no other Stats call may come
            // between.
            result.ServerAddedP99 = AddedP99(servers.LastExtra);
            foreach (var client in clients)
            {
                result.Add(client.Check);
            }

            result.CallsMissing += TailLosses(options, clients, owner);
        }
        catch (TimeoutException exception)
        {
            result.Error = exception.Message;
            control.Stage = LoadControl.Done;
            // Joined here too, so no worker is still using a client when it is closed below.
            workers.ForEach(w => w.Join());
        }

        clients.ForEach(c => c.Close());
        return result;
    }

    /// <summary>Calls sent but never received: each receiver's last call from each room mate against what it sent.</summary>
    private static long TailLosses(NetLoadOptions options, List<ILoadClient> clients, Dictionary<ILoadClient, LoadWorker> owner)
    {
        long missing = 0;
        for (var room = 0; room * options.RoomSize < clients.Count; room++)
        {
            // Cuts the list by index, so clients must stay in creation order for a slice to be one
            // room; the last may be shorter.
            var members = clients.Skip(room * options.RoomSize).Take(options.RoomSize).ToList();
            foreach (var receiver in members)
            {
                foreach (var sender in members)
                {
                    if (sender == receiver)
                    {
                        continue;
                    }

                    var sent = owner[sender].FinalSequence(sender);
                    var got = receiver.Check.LastCall.GetValueOrDefault(sender.SenderKey);
                    // A sender that ended at 57 and was last heard at 55 adds 2; one never heard
                    // counts from 0, so all its calls are missing.
                    missing += Math.Max(0, sent - got);
                }
            }
        }

        return missing;
    }

    private static double? AddedP99(string extra)
    {
        // Must match the text the servers print: "added-p99=1.8ms" gives 1.8, and text without the
        // key gives null, shown as a dash in the row.
        const string Key = "added-p99=";
        var at = extra.IndexOf(Key, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var text = extra[(at + Key.Length)..];
        var end = text.IndexOf("ms", StringComparison.Ordinal);
        return double.Parse(text[..end], CultureInfo.InvariantCulture);
    }

    private static void WaitFor(Func<bool> condition, int seconds, string what, Func<string>? detail = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Checked only after the condition has failed, so a condition that already holds
            // returns at once; the detail is built only when time runs out.
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"{what} did not finish within {seconds} s{(detail is null ? string.Empty : $" ({detail()})")}");
            }

            Thread.Sleep(20);
        }
    }
}
