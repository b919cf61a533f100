/*
 * Builds the net-load command, whose options mirror the properties of NetLoadOptions. A fresh
 * NetLoadOptions supplies the defaults, so they are kept in one place, and the action fills a
 * second instance from the parsed values and gives it to NetLoadCommand.Run. Two inputs have rules
 * of their own: the mode is checked as a word or a list of words, and the client counts go through
 * ParseCounts. The --serve mode travels in the same options object, so choosing between harness
 * and server child is left to NetLoadCommand.
 */
using System.CommandLine;
using System.Globalization;
using Sandlot.Bench.Network.Load;

namespace Sandlot.Bench.Cli;

/// <summary><c>net-load [--clients 960,1200] [--mode …] …</c>, read into <see cref="NetLoadOptions"/>; its server child runs as <c>net-load --serve MODE …</c>.</summary>
internal static class NetLoadVerb
{
    /// <summary>
    /// The single modes, shared by the check of --mode and the allowed values of --serve. The word
    /// "all" is left out because it stands for a selection and is accepted by --mode alone.
    /// </summary>
    private static readonly string[] Modes = ["ours", "bare-immediate", "bare-gather"];

    public static Command Create()
    {
        // Only read for its defaults; the values of a run go into the new instance made in the
        // action.
        var d = new NetLoadOptions();
        var mode = new Option<string>("--mode") { Description = "ours, bare-immediate, bare-gather or all, or a list like ours,bare-immediate", DefaultValueFactory = _ => d.Mode };
        mode.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // "all" has to stand alone. "ours,bare-gather" passes, while "all,ours", "ours," (an
            // empty last part) and "ours, bare-gather" (a part with a leading space) are refused,
            // because each part must equal a mode exactly.
            if (value != "all" && !value.Split(',').All(m => Modes.Contains(m)))
            {
                r.AddError("--mode takes all, or one or more of " + string.Join(", ", Modes) + " separated by commas");
            }
        });
        var clients = new Option<int[]>("--clients")
        {
            Description = "Client counts, one run each: 960 or 960,1200",
            Arity = ArgumentArity.ExactlyOne,
            DefaultValueFactory = _ => d.Clients,
            CustomParser = ParseCounts,
        };
        var roomSize = new Option<int>("--room-size") { Description = "Players in a room", DefaultValueFactory = _ => d.RoomSize }.AtLeast(2);
        var objects = new Option<int>("--objects") { Description = "Streamed objects per client", DefaultValueFactory = _ => d.ObjectsPerClient }.AtLeast(0);
        var hz = new Option<int>("--hz") { Description = "Stream writes a second", DefaultValueFactory = _ => d.StreamHz }.AtLeast(1);
        // No lower check here: a smaller number is raised to 16 in the action, so --payload 8 runs
        // with 16 bytes and no error.
        var payload = new Option<int>("--payload") { Description = "Bytes of a stream write (at least 16)", DefaultValueFactory = _ => d.PayloadBytes };
        var rpc = new Option<int>("--rpc") { Description = "Calls a second per client", DefaultValueFactory = _ => d.RpcPerSecond }.AtLeast(0);
        var warmup = new Option<int>("--warmup") { Description = "Seconds of warm-up", DefaultValueFactory = _ => d.WarmupSeconds }.AtLeast(0);
        var seconds = new Option<int>("--seconds") { Description = "Seconds measured", DefaultValueFactory = _ => d.Seconds }.AtLeast(1);
        var workers = new Option<int>("--workers") { Description = "Client threads", DefaultValueFactory = _ => d.Workers }.AtLeast(1);
        var port = new Option<int>("--port") { Description = "Port of each server under test; 0 lets the system choose", DefaultValueFactory = _ => d.Port }.AtLeast(0);
        var flushMs = new Option<int>("--flush-ms") { Description = "Shortest time between two packets from our server to one recipient (a frame for a recipient idle that long leaves at once)", DefaultValueFactory = _ => d.FlushMs }.AtLeast(0);
        var busyFlushMs = new Option<int>("--busy-flush-ms") { Description = "Our server's interval at 1,000 connections or more; from --flush-ms it grows with the connections (set it to --flush-ms for a fixed interval)", DefaultValueFactory = _ => d.BusyFlushMs }.AtLeast(0);
        // The switches from here on that have a default factory take true or false after the name,
        // so one whose default is true can still be turned off, as in "--align false".
        var align = new Option<bool>("--align") { Description = "Our clients write their streams on the server's ticks (true or false)", DefaultValueFactory = _ => d.Align };
        // Nullable with no default factory, so leaving it out passes null on and the choice is
        // made where the options are used. AtLeast cannot be applied, since its type parameter
        // must be a non-nullable struct.
        var workerThreads = new Option<int?>("--worker-threads") { Description = "Threads that handle our server's rooms and send (default one per four cores, at most four)" };
        var nativeSockets = new Option<bool>("--native-sockets") { Description = "Every server under test calls the system's socket functions directly (true or false)", DefaultValueFactory = _ => d.NativeSockets };
        var transportThreads = new Option<bool>("--transport-threads") { Description = "Our server lets the UDP library use its own threads (true or false)", DefaultValueFactory = _ => d.TransportThreads };
        var transportSockets = new Option<int>("--transport-sockets") { Description = "UDP sockets sharing our server's port, each polled on a thread of its own (1: one socket)", DefaultValueFactory = _ => d.TransportSockets }.AtLeast(1);
        var bareLight = new Option<bool>("--bare-light") { Description = "The bare relays and their clients run the UDP library's light manager, which acknowledges every sequenced packet (true or false)", DefaultValueFactory = _ => d.BareLight };
        var serve = new Option<string?>("--serve") { Description = "Run as the harness's server child of this mode", Hidden = true };
        // One mode only: a server child takes neither "all" nor a list. Leaving the option out
        // gives null, which marks a normal run.
        serve.AcceptOnlyFromAmong(Modes);
        var command = new Command("net-load", "Simulated clients over UDP on loopback against our room server and two bare relays")
        {
            mode, clients, roomSize, objects, hz, payload, rpc, warmup, seconds, workers, port, flushMs, busyFlushMs, align, workerThreads, nativeSockets, transportThreads, transportSockets, bareLight, serve,
        };
        // Runs only when parsing found no errors, so the checked values are within their bounds
        // here. A new option needs three edits: its declaration, the command's list above and its
        // property below.
        command.SetAction(result => NetLoadCommand.Run(new NetLoadOptions
        {
            Mode = result.GetValue(mode)!,
            Clients = result.GetValue(clients)!,
            RoomSize = result.GetValue(roomSize),
            ObjectsPerClient = result.GetValue(objects),
            StreamHz = result.GetValue(hz),
            PayloadBytes = Math.Max(16, result.GetValue(payload)),
            RpcPerSecond = result.GetValue(rpc),
            WarmupSeconds = result.GetValue(warmup),
            Seconds = result.GetValue(seconds),
            Workers = result.GetValue(workers),
            Port = result.GetValue(port),
            FlushMs = result.GetValue(flushMs),
            BusyFlushMs = result.GetValue(busyFlushMs),
            Align = result.GetValue(align),
            WorkerThreads = result.GetValue(workerThreads),
            NativeSockets = result.GetValue(nativeSockets),
            TransportThreads = result.GetValue(transportThreads),
            TransportSockets = result.GetValue(transportSockets),
            BareLight = result.GetValue(bareLight),
            Serve = result.GetValue(serve),
        }));
        return command;
    }

    /// <summary>
    /// Turns the one token of --clients into counts, keeping their order and any duplicates:
    /// "960,1200" gives [960, 1200]. One bad part refuses the whole list, and the null returned
    /// with the error is not used as a value.
    /// </summary>
    private static int[]? ParseCounts(System.CommandLine.Parsing.ArgumentResult result)
    {
        var counts = new List<int>();
        // Index 0 exists because the option's arity is exactly one token; the commas are split
        // here, not by the parser.
        foreach (var part in result.Tokens[0].Value.Split(','))
        {
            // NumberStyles.None allows digits only, so "-5", "+5", " 960" and an empty part fail,
            // as does a number too large for an int. Zero parses and is caught by the second test.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                result.AddError("--clients takes counts of at least 1 separated by commas, for example 960,1200");
                return null;
            }

            counts.Add(count);
        }

        return [.. counts];
    }
}
