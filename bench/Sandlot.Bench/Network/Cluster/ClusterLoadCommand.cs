/*
 * Runs the chosen phases of a cluster benchmark and prints measurements with verdicts against
 * fixed goals. The list and join phases share one set of server processes, which is gone before
 * the load phase begins. The load phase starts a new set for every pairing of client count and
 * process count, and remembers for each process count the largest load served and why the climb
 * ended. Its final lines compare several processes with one.
 */
using System.Diagnostics;
using System.Globalization;
using Sandlot.Bench.Network.Load;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>
/// The cluster harness: redis-server and the real dedicated servers in child processes on loopback. It measures how
/// soon a new room reaches every lobby, what a join through a process that does not own the room costs against a
/// direct one, and how many of net-load's players one process and several together serve within the delay bound.
/// </summary>
internal static class ClusterLoadCommand
{
    /// <summary>
    /// Goals only affect the printed verdicts: a missed one still returns 0, while a server that
    /// can't be found throws before anything starts.
    /// </summary>
    public static int Run(ClusterLoadOptions options)
    {
        var serverDll = options.ServerDll ?? FindServer();
        Console.WriteLine(ClusterLoadOptions.Usage);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server {serverDll}; {Environment.ProcessorCount} cores"));
        if (options.Phases.Contains("list") || options.Phases.Contains("join"))
        {
            // Scoped to this block, so these processes are disposed before the load phase starts
            // its own.
            using var cluster = new ClusterProcesses(serverDll, options.Processes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"\n{options.Processes} processes, one Redis:"));
            PrintStatus(cluster);
            Console.WriteLine(Sample.Header);
            if (options.Phases.Contains("list"))
            {
                var (own, others) = ListingProbe.Run(cluster, options.ListRounds);
                Console.WriteLine(own.Row);
                Console.WriteLine(others.Row);
                // Judged on the slowest sample rather than the median, since the goal covers every
                // room in every lobby.
                Console.WriteLine(Verdict(others.Worst <= 1000, $"every new room in every lobby within 1 s (worst {others.Worst:F0} ms)"));
            }

            if (options.Phases.Contains("join"))
            {
                var joins = JoinProbe.Run(cluster, options.JoinSamples);
                Console.WriteLine(joins.Direct.Row);
                Console.WriteLine(joins.Redirected.Row);
                Console.WriteLine(joins.UntilRedirect.Row);
                var added = joins.Redirected.Median - joins.Direct.Median;
                var addedP95 = joins.Redirected.P95 - joins.Direct.P95;
                // Only the median decides; the 95th percentile is just shown. With medians of 12
                // ms direct and 30 ms redirected and a 15 ms round trip, 18 ms added is within the
                // 20 ms allowed.
                Console.WriteLine(Verdict(
                    added <= joins.RoundTripMs + 5,
                    $"a join through another process adds {added:F2} ms at the median ({addedP95:F2} ms at the 95th percentile); allowed: 1 round trip ({joins.RoundTripMs} ms, the UDP library's figure) + 5 ms"));
            }
        }

        if (ProbeClients.Retries > 0)
        {
            Console.WriteLine($"({ProbeClients.Retries} probe connection{(ProbeClients.Retries == 1 ? " was" : "s were")} not answered and tried again; not timed)");
        }

        if (options.Phases.Contains("load"))
        {
            RunLoad(options, serverDll);
        }

        return 0;
    }

    private static void RunLoad(ClusterLoadOptions options, string serverDll)
    {
        var load = options.Load;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"\nload: net-load's players, rooms of {load.RoomSize}, {load.ObjectsPerClient} objects x {load.StreamHz} Hz x {load.PayloadBytes} B, {load.RpcPerSecond} calls/s, {load.Workers} client threads, warm-up {load.WarmupSeconds} s, measured {load.Seconds} s; room r on process r mod N"));
        // Pinning is skipped when ServerCores is 0, and on other systems, because .NET supports
        // processor affinity only on Windows and Linux.
        if (options.ServerCores > 0 && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
        {
            // The generator keeps the processors the servers do not get.
            var servers = options.ServerCores * options.LoadProcesses.Max();
            // Bit n stands for processor n. With 16 processors, 2 per server and at most 4 server
            // processes, 8 are set aside and the mask is 0xFF, processors 0 to 7. Using the
            // largest process count keeps the generator's share the same in every run.
            long mask = 0;
            for (var core = 0; core < Environment.ProcessorCount - servers; core++)
            {
                mask |= 1L << core;
            }

            Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"each server process on {options.ServerCores} processor{(options.ServerCores == 1 ? string.Empty : "s")} of its own; the generator on processors 0 to {Environment.ProcessorCount - servers - 1}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"served: stream p99 <= {options.BoundMs} ms, >= {options.ArrivedPercent} % of streams arrived, no client failed"));
        Console.WriteLine(LoadResult.Header + "  gen-cpu%  pass-max  served");
        // A process count that serves no step stays at 0 here. An entry in generatorLimited means
        // that count has failed a step, and its value tells whether the generator was saturated
        // then.
        var best = options.LoadProcesses.ToDictionary(p => p, _ => 0);
        var generatorLimited = new Dictionary<int, bool>();

        // Each count against every process count in turn, so the machine's other load falls on both alike.
        foreach (var count in load.Clients)
        {
            // A process count leaves the climb at its first failed step, so larger client counts
            // aren't tried on it.
            foreach (var processes in options.LoadProcesses.Where(p => !generatorLimited.ContainsKey(p)))
            {
                var result = RunOnce(load, serverDll, processes, count, options.ServerCores);
                var served = result.Error is null && result.Failed == 0 && result.StreamP99 <= options.BoundMs && result.StreamsArrivedPercent >= options.ArrivedPercent;

                // The generator is the limit when its threads miss their own ticks or it uses most of the cores it has.
                var saturated = result.ClientPassMs > options.BoundMs / 2 || result.GeneratorCpuMs / Math.Max(result.Seconds, 1e-3) / 10 > 90.0 * load.Workers;
                // CPU milliseconds per second divided by 10 is a percentage of one core: 30000 ms
                // over 10 s is 300 %, under the 360 % limit for 4 workers. The 1e-3 floor avoids
                // dividing by zero when a run has no measured time.
                Console.WriteLine(result.Row + string.Create(CultureInfo.InvariantCulture, $"  {result.GeneratorCpuMs / Math.Max(result.Seconds, 1e-3) / 10,8:F0}  {result.ClientPassMs,6:F1}ms  {(served ? "yes" : "no")}{(saturated ? " (generator saturated)" : string.Empty)}"));
                if (served)
                {
                    // The maximum keeps the result right even if the client counts aren't listed
                    // in ascending order.
                    best[processes] = Math.Max(best[processes], count);
                }
                else
                {
                    generatorLimited[processes] = saturated;
                }
            }
        }

        foreach (var (processes, players) in best)
        {
            // No entry means no step failed, so the figure is only as high as the list of client
            // counts went.
            var cut = generatorLimited.TryGetValue(processes, out var saturated)
                ? saturated ? "the next step failed with the generator saturated" : "the next step failed with the generator keeping up"
                : "every step tried was served: the generator's list ran out first";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{processes} process{(processes == 1 ? string.Empty : "es")}: {players} players served ({cut})"));
        }

        // The ratio needs a baseline, so no verdict is printed unless one process was among the
        // counts and served at least one step.
        if (best.TryGetValue(1, out var one) && one > 0)
        {
            foreach (var (processes, players) in best.Where(b => b.Key > 1))
            {
                // If one process served 1000 players, several must serve at least 2800 to meet the
                // goal, whatever their number.
                Console.WriteLine(Verdict(players >= 2.8 * one, $"{processes} processes serve {(double)players / one:F2}x the players of one (goal 2.8x, a lower bound while the generator limits it)"));
            }
        }
    }

    private static LoadResult RunOnce(NetLoadOptions load, string serverDll, int processes, int count, int coresEach)
    {
        // New processes for each measurement, so no rooms or connections carry over from the step
        // before.
        using var cluster = new ClusterProcesses(serverDll, processes, coresEach);
        var ports = cluster.Servers.Select(s => s.Port).ToArray();
        // Whole rooms go to one process, in turn: with rooms of 12 and 3 ports, clients 0 to 11
        // use the first port, 12 to 23 the second, and 36 to 47 the first again.
        return LoadRun.Measure(load, $"{processes} process{(processes == 1 ? string.Empty : "es")}", count, cluster, i => ports[i / load.RoomSize % ports.Length], i => new OursLoadClient(load, i), TimeSpan.FromSeconds(processes > 1 ? 1.5 : 0));
    }

    /// <summary>The operator's view of the cluster, from the first process's console.</summary>
    private static void PrintStatus(ClusterProcesses cluster)
    {
        foreach (var line in cluster.Servers[0].Command("status"))
        {
            Console.WriteLine("  | " + line);
        }
    }

    private static string Verdict(bool met, string what) => $"{(met ? "MET" : "NOT MET")}: {what}";

    /// <summary>The Sandlot.Desktop build of the same configuration, found from this bench's folder up to the repository.</summary>
    private static string FindServer()
    {
        // The separators on both sides make Release match only as a whole folder name; any other
        // path counts as Debug.
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        // Climbs from the bench's output folder until a parent holds the solution file, which
        // marks the repository root.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Sandlot.slnx")))
            {
                var dll = Path.Combine(folder.FullName, "src", "Sandlot.Desktop", "bin", configuration, "net10.0", "Sandlot.Desktop.dll");
                // The search ends at the first solution found: a missing build there throws
                // instead of trying folders further up.
                return File.Exists(dll) ? dll : throw new FileNotFoundException($"build the dedicated server first ({dll} is missing), or give --server-dll");
            }
        }

        throw new FileNotFoundException("the repository was not found above the bench; give --server-dll");
    }
}
