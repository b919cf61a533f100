using System.Diagnostics;
using System.Globalization;

namespace Sandlot.Bench.Network.Load;

/// <summary>
/// Load harness: simulated players over UDP on loopback against our room server and against two bare
/// LiteNetLib relays of the same traffic. Each server runs in a child process so its CPU time is its own.
/// </summary>
internal static class NetLoadCommand
{
    public static int Run(NetLoadOptions options)
    {
        if (options.Serve is not null)
        {
            return LoadServerProcess.Run(options);
        }

        string[] modes = options.Mode == "all" ? ["bare-immediate", "bare-gather", "ours"] : options.Mode.Split(',');
        Console.WriteLine(NetLoadOptions.Usage);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rooms of {options.RoomSize}, {options.ObjectsPerClient} objects x {options.StreamHz} Hz x {options.PayloadBytes} B, {options.RpcPerSecond} calls/s, {options.Workers} client threads, {Environment.ProcessorCount} cores, warm-up {options.WarmupSeconds} s, measured {options.Seconds} s, our flush interval {options.FlushMs} ms, our streams on server ticks {options.Align}, our transport threads {options.TransportThreads}, our worker threads {options.WorkerThreads?.ToString(CultureInfo.InvariantCulture) ?? "default"}, native sockets (every server) {options.NativeSockets}"));
        Console.WriteLine(LoadResult.Header);
        foreach (var clients in options.Clients)
        {
            foreach (var mode in modes)
            {
                var result = RunOne(options, mode, clients);
                Console.WriteLine(result.Row);
            }
        }

        return 0;
    }

    private static LoadResult RunOne(NetLoadOptions options, string mode, int count)
    {
        using var server = new ServerChild(mode, options.Port, options.FlushMs, options.TransportThreads, options.WorkerThreads, options.NativeSockets);
        var port = server.Port;
        var control = new LoadControl();
        var clients = new List<ILoadClient>();
        var workers = Enumerable.Range(0, options.Workers).Select(i => new LoadWorker(control, options, port, i + 1)).ToList();
        var owner = new Dictionary<ILoadClient, LoadWorker>();
        for (var i = 0; i < count; i++)
        {
            ILoadClient client = mode == "ours" ? new OursLoadClient(options, i) : new BareLoadClient(options, i, mode == "bare-gather");
            clients.Add(client);
            var worker = workers[i % workers.Count];
            worker.Add(client);
            owner[client] = worker;
        }

        workers.ForEach(w => w.Start());
        var result = new LoadResult(mode, count);
        try
        {
            WaitFor(() => clients.All(c => c.Ready), 60, "connect");
            control.Stage = LoadControl.CreatorsEnter;
            WaitFor(() => clients.Where(c => c.IsCreator).All(c => c.InRoom), 30, "create rooms");
            control.Stage = LoadControl.AllEnter;
            WaitFor(() => clients.All(c => c.InRoom), 60, "join rooms");
            control.Stage = LoadControl.Sending;
            Thread.Sleep(options.WarmupSeconds * 1000);

            control.ResetEpoch++;
            control.Recording = true;
            var bytesBefore = clients.Sum(c => c.BytesReceived);
            server.Reset();
            var (cpuBefore, deliveredBefore, datagramsBefore) = server.Stats();
            var clock = Stopwatch.StartNew();
            Thread.Sleep(options.Seconds * 500);
            control.SecondHalf = true;
            Thread.Sleep(options.Seconds * 500);
            var (cpuAfter, deliveredAfter, datagramsAfter) = server.Stats();
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  [{mode} {count}] server {server.LastExtra}; client pass max {workers.Max(w => w.PassMs):F1} ms"));
            var seconds = clock.Elapsed.TotalSeconds;
            var bytesAfter = clients.Sum(c => c.BytesReceived);
            control.Recording = false;
            control.Stage = LoadControl.Quiet;
            Thread.Sleep(2000);
            control.Stage = LoadControl.Done;
            workers.ForEach(w => w.Join());

            result.Seconds = seconds;
            result.ServerCpuMs = cpuAfter - cpuBefore;
            result.Delivered = deliveredAfter - deliveredBefore;
            result.Datagrams = datagramsAfter - datagramsBefore;
            result.BytesPerClientPerSecond = (bytesAfter - bytesBefore) / seconds / count;
            result.ExpectedStreams = (long)(count * (options.RoomSize - 1) * options.ObjectsPerClient * options.StreamHz * seconds);
            result.Failed = clients.Count(c => c.Failed);
            result.ServerAddedP99 = AddedP99(server.LastExtra);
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
                    missing += Math.Max(0, sent - got);
                }
            }
        }

        return missing;
    }

    private static double? AddedP99(string extra)
    {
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

    private static void WaitFor(Func<bool> condition, int seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"{what} did not finish within {seconds} s");
            }

            Thread.Sleep(20);
        }
    }
}
