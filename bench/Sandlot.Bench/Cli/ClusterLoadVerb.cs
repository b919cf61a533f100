/*
 * Describes the cluster-load verb and maps its parsed options onto ClusterLoadOptions with a
 * NetLoadOptions inside. Defaults come from fresh instances of those classes, so they are kept in
 * one place. Malformed phases and counts are rejected while parsing, before ClusterLoadCommand.Run
 * is called by the action.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Sandlot.Bench.Network.Cluster;
using Sandlot.Bench.Network.Load;

namespace Sandlot.Bench.Cli;

/// <summary><c>cluster-load [--phases list,join,load] [--processes 3] …</c>, read into <see cref="ClusterLoadOptions"/>.</summary>
internal static class ClusterLoadVerb
{
    /// <summary>
    /// The words --phases accepts, compared exactly, case included. A new phase needs adding here
    /// and in the option's description and error text.
    /// </summary>
    private static readonly string[] PhaseNames = ["list", "join", "load"];

    public static Command Create()
    {
        // Read only for defaults; the action builds a new object from the parsed values and leaves
        // this one alone.
        var d = new ClusterLoadOptions();
        var n = d.Load;
        var phases = new Option<string>("--phases") { Description = "What to measure: list, join, load, or a list like list,join", DefaultValueFactory = _ => string.Join(',', d.Phases) };
        // The pieces are not trimmed, so "list,join" passes while "list, join" fails on " join",
        // and an empty piece fails too. A repeated phase is let through.
        phases.Validators.Add(r =>
        {
            if (!r.GetValueOrDefault<string>().Split(',').All(p => PhaseNames.Contains(p)))
            {
                r.AddError("--phases takes one or more of list, join, load separated by commas");
            }
        });
        // At least 2, because the join phase also measures joins that go through another process.
        var processes = new Option<int>("--processes") { Description = "Processes of the cluster for the list and join phases", DefaultValueFactory = _ => d.Processes }.AtLeast(2);
        var listRounds = new Option<int>("--list-rounds") { Description = "Rooms made for the listing figure", DefaultValueFactory = _ => d.ListRounds }.AtLeast(1);
        var joinSamples = new Option<int>("--join-samples") { Description = "Joins of each kind (direct, through another process)", DefaultValueFactory = _ => d.JoinSamples }.AtLeast(1);
        // Exactly one argument, so "1,3" arrives as a single token for Counts to split. Counts
        // reads the first token without checking, which relies on this arity.
        var loadProcesses = new Option<int[]>("--load-processes") { Description = "Process counts the load phase compares: 1,3", Arity = ArgumentArity.ExactlyOne, DefaultValueFactory = _ => d.LoadProcesses, CustomParser = r => Counts(r, "--load-processes") };
        // The order typed is the order tried, since Counts neither sorts nor removes duplicates;
        // the counts should therefore rise.
        var clients = new Option<int[]>("--clients") { Description = "Player counts, tried in order for each process count until one is not served", Arity = ArgumentArity.ExactlyOne, DefaultValueFactory = _ => n.Clients, CustomParser = r => Counts(r, "--clients") };
        var bound = new Option<double>("--bound-ms") { Description = "End-to-end stream delay (99th percentile) a served run keeps to", DefaultValueFactory = _ => d.BoundMs };
        var arrived = new Option<double>("--arrived") { Description = "Percent of the streams a served run delivers", DefaultValueFactory = _ => d.ArrivedPercent };
        var roomSize = new Option<int>("--room-size") { Description = "Players in a room", DefaultValueFactory = _ => n.RoomSize }.AtLeast(2);
        var objects = new Option<int>("--objects") { Description = "Streamed objects per client", DefaultValueFactory = _ => n.ObjectsPerClient }.AtLeast(0);
        var hz = new Option<int>("--hz") { Description = "Stream writes a second", DefaultValueFactory = _ => n.StreamHz }.AtLeast(1);
        // Has no lower limit at parsing: a smaller value is raised in the action, so --payload 8
        // runs with 16 instead of giving an error.
        var payload = new Option<int>("--payload") { Description = "Bytes of a stream write (at least 16)", DefaultValueFactory = _ => n.PayloadBytes };
        var rpc = new Option<int>("--rpc") { Description = "Calls a second per client", DefaultValueFactory = _ => n.RpcPerSecond }.AtLeast(0);
        var warmup = new Option<int>("--warmup") { Description = "Seconds of warm-up", DefaultValueFactory = _ => n.WarmupSeconds }.AtLeast(0);
        var seconds = new Option<int>("--seconds") { Description = "Seconds measured", DefaultValueFactory = _ => n.Seconds }.AtLeast(1);
        var workers = new Option<int>("--workers") { Description = "Client threads", DefaultValueFactory = _ => n.Workers }.AtLeast(1);
        var serverCores = new Option<int>("--server-cores") { Description = "Processors each server process gets to itself in the load phase (taskset; the generator keeps the rest); 0 runs them anywhere", DefaultValueFactory = _ => d.ServerCores }.AtLeast(0);
        // Without a default factory this is null when not given, and the null is passed on in the
        // options.
        var serverDll = new Option<string?>("--server-dll") { Description = "The dedicated server's program (default: the Sandlot.Desktop build of this configuration)" };
        var command = new Command("cluster-load", "Redis and 1 or 3 dedicated servers on loopback: listing delay, direct against redirected joins, players served")
        {
            phases, processes, listRounds, joinSamples, loadProcesses, clients, bound, arrived, roomSize, objects, hz, payload, rpc, warmup, seconds, workers, serverCores, serverDll,
        };
        // Splitting the phases again needs no check, as the validator has already passed each
        // piece. Mode is fixed here and has no option of its own.
        command.SetAction(result => ClusterLoadCommand.Run(new ClusterLoadOptions
        {
            Phases = result.GetValue(phases)!.Split(','),
            Processes = result.GetValue(processes),
            ListRounds = result.GetValue(listRounds),
            JoinSamples = result.GetValue(joinSamples),
            LoadProcesses = result.GetValue(loadProcesses)!,
            BoundMs = result.GetValue(bound),
            ArrivedPercent = result.GetValue(arrived),
            ServerDll = result.GetValue(serverDll),
            ServerCores = result.GetValue(serverCores),
            Load = new NetLoadOptions
            {
                Mode = "ours",
                Clients = result.GetValue(clients)!,
                RoomSize = result.GetValue(roomSize),
                ObjectsPerClient = result.GetValue(objects),
                StreamHz = result.GetValue(hz),
                PayloadBytes = Math.Max(16, result.GetValue(payload)),
                RpcPerSecond = result.GetValue(rpc),
                WarmupSeconds = result.GetValue(warmup),
                Seconds = result.GetValue(seconds),
                Workers = result.GetValue(workers),
            },
        }));
        return command;
    }

    /// <summary>
    /// Parses a list such as "1,3" into [1, 3]. The first bad piece adds an error, which stops the
    /// command from running, and null is returned in place of a partial list.
    /// </summary>
    private static int[]? Counts(ArgumentResult result, string name)
    {
        var counts = new List<int>();
        foreach (var part in result.Tokens[0].Value.Split(','))
        {
            // NumberStyles.None takes digits only, so a space, a sign or an empty piece fails, as
            // does a number too large for an int. Zero parses and is caught by the second test.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                result.AddError($"{name} takes counts of at least 1 separated by commas");
                return null;
            }

            counts.Add(count);
        }

        return [.. counts];
    }
}
